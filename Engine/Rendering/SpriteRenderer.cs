using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A flat coloured shape or image in the world, on its transform's XY plane, visible from both sides.</summary>
public sealed class SpriteRenderer : Renderer
{
    [Authored] private Sprite? _sprite;
    [Authored] private SpriteShape _shape = SpriteShape.Rectangle;
    [Authored] private Vector2 _size = Vector2.One;
    [Authored] private Color _color = Color.White;
    [Authored] private float _cornerRadius = 0.25f;
    [Authored] private bool _onTop;

    /// <summary>The image drawn, tinted by <see cref="Color"/>; none for a plain shape.</summary>
    public Sprite? Sprite { get => _sprite; set => _sprite = value; }

    public SpriteShape Shape { get => _shape; set => _shape = value; }

    public Vector2 Size { get => _size; set => _size = value; }

    /// <summary>Tint with alpha, multiplied by the material's colour.</summary>
    public Color Color { get => _color; set => _color = value; }

    /// <summary>Corner radius of a rounded rectangle in world units.</summary>
    public float CornerRadius { get => _cornerRadius; set => _cornerRadius = value; }

    /// <summary>Drawn over whatever stands in front of it, as a badge that must stay readable.</summary>
    public bool OnTop { get => _onTop; set => _onTop = value; }

    public Color DrawnColor => _color * DrawnMaterial.Color;
}
