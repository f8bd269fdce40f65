using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Framework.Extensions;

namespace Framework.Tools.Misc;

/// <summary>
/// Blends the colour of a renderer's shared material to a target over <c>_changeTime</c> seconds of game time; every
/// object that uses that material changes with it. A new target starts from the colour reached so far.
/// </summary>
public sealed class ColorLerper : Behaviour
{
    private float _elapsedTime;
    private Routine? _changeRoutine;
    [Authored] private float _changeTime = 1f;
    [Authored] private Renderer? _renderer;

    public void SetRenderer(Renderer renderer) => _renderer = renderer;

    public void ToColor(Color color)
    {
        this.SafeStopRoutine(_changeRoutine);
        _changeRoutine = null;
        _elapsedTime = 0f;
        Material? material = EngineObject.Exists(_renderer) ? _renderer!.SharedMaterial : null;
        if (material is null)
        {
            Log.Warning($"ColorLerper on '{SceneObject.Name}' has no renderer with a material to colour");
            return;
        }
        _changeRoutine = StartRoutine(Blend(material, material.Color, color));
    }

    private IEnumerator Blend(Material material, Color from, Color to)
    {
        while (_elapsedTime < _changeTime)
        {
            material.Color = Color.Lerp(from, to, _elapsedTime / _changeTime);
            _elapsedTime += Time.DeltaTime;
            yield return null;
        }
        material.Color = to;
    }
}
