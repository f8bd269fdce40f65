using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>One UI image as the device draws it: a screen rectangle (x, y from the bottom-left, width, height), its look and its fill.</summary>
public readonly record struct UIShape(
    Vector4 Rect,
    Color Color,
    SpriteShape Shape,
    float CornerRadius,
    Sprite? Sprite,
    FillMethod Fill,
    float FillAmount,
    bool FillFromEnd);
