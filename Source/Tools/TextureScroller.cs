using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Source.Tools;

/// <summary>Scrolls the texture of the renderer beside it by <c>_speed</c> texture sizes per second of game time; it stops while time stands still.</summary>
public sealed class TextureScroller : Behaviour
{
    private Renderer? _renderer;
    [Authored] private Vector2 _speed;

    protected override void OnInit()
    {
        _renderer = GetComponent<Renderer>();
        if (_renderer is null)
            Log.Error($"TextureScroller on '{SceneObject.Name}' needs a renderer beside it");
    }

    protected override void OnTick()
    {
        if (!EngineObject.Exists(_renderer))
            return;
        // The renderer's own copy, made on first use: the shared material's other users keep still.
        _renderer!.Material.TextureOffset = Time.TimeSinceStart * _speed;
    }
}
