using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Framework.Tools.Misc;

/// <summary>Blends each listed renderer's own material between two materials along a curve, or puts the first one back.</summary>
public sealed class MaterialLerper : Behaviour
{
    [Authored] private Material? _from;
    [Authored] private Material? _to;
    [Authored] private AnimationCurve _curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [Authored] private List<Renderer> _renderers = new();

    public void Lerp(float value) => Lerp(_from, _to, value);

    public void Lerp(Material? from, Material? to, float value)
    {
        if (from is null || to is null)
        {
            Log.Warning($"MaterialLerper on '{SceneObject.Name}' needs a material to blend from and one to blend to");
            return;
        }
        float t = _curve.Evaluate(value);
        foreach (Renderer renderer in _renderers)
            if (EngineObject.Exists(renderer))
                renderer.Material.Lerp(from, to, t);
    }

    /// <summary>Puts every listed renderer back on the first material.</summary>
    public void Reset()
    {
        if (_from is null)
            return;
        // Shared, not owned: a later blend then works on a fresh copy instead of changing the first material itself.
        foreach (Renderer renderer in _renderers)
            if (EngineObject.Exists(renderer))
                renderer.SharedMaterial = _from;
    }
}
