using System.Numerics;

namespace Engine.UI;

/// <summary>Maps an element's own units onto the canvas: p → Offset + Scale × p (scales of the element and its parents).</summary>
internal readonly record struct UIFrame(Vector2 Offset, Vector2 Scale)
{
    public static readonly UIFrame Identity = new(Vector2.Zero, Vector2.One);

    /// <summary>This frame after a child's own mapping p → offset + scale × p.</summary>
    public UIFrame Then(Vector2 offset, Vector2 scale) => new(Offset + Scale * offset, Scale * scale);

    public Vector2 Apply(Vector2 p) => Offset + Scale * p;

    public Rect Apply(Rect r)
    {
        Vector2 a = Apply(r.Min), b = Apply(r.Max);
        return Rect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
