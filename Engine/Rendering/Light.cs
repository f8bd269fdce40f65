using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A directional light shining along its transform's forward axis, with the scene's ambient light.</summary>
public sealed class Light : Behaviour
{
    [Authored] private Color _color = new(1f, 0.97f, 0.9f);
    [Authored] private float _intensity = 1f;
    [Authored] private Color _ambientColor = new(0.45f, 0.5f, 0.6f);

    public Color Color { get => _color; set => _color = value; }

    public float Intensity { get => _intensity; set => _intensity = value; }

    /// <summary>Light that reaches every surface, whatever its facing.</summary>
    public Color AmbientColor { get => _ambientColor; set => _ambientColor = value; }

    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderSystem.Of(SceneObject.World).Add(this);

    protected internal override void OnDisable() => SceneObject.World.FindSystem<RenderSystem>()?.Remove(this);
}
