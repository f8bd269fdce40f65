using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A UI rectangle, rounded rectangle, circle or sprite, optionally filled only in part (progress bars, timers).</summary>
public sealed class Image : Graphic
{
    [Authored] private Sprite? _sprite;
    [Authored] private SpriteShape _shape = SpriteShape.Rectangle;
    [Authored] private float _cornerRadius = 24f;
    [Authored] private FillMethod _fillMethod = FillMethod.None;
    [Authored] private float _fillAmount = 1f;
    [Authored] private bool _fillFromEnd;

    public Sprite? Sprite { get => _sprite; set => _sprite = value; }

    public SpriteShape Shape { get => _shape; set => _shape = value; }

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius { get => _cornerRadius; set => _cornerRadius = value; }

    public FillMethod FillMethod { get => _fillMethod; set => _fillMethod = value; }

    /// <summary>How much shows, from 0 to 1; values outside are clamped.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    /// <summary>Fill from the right (horizontal), the top (vertical) or counter-clockwise (radial).</summary>
    public bool FillFromEnd { get => _fillFromEnd; set => _fillFromEnd = value; }
}
