using System.Numerics;
using Engine.Physics;

namespace Framework.Utils.UI;

/// <summary>Keeps the 2D box collider as large as its UI rectangle.</summary>
public sealed class BoxCollider2DResizer : RectSizedCollider<BoxCollider2D>
{
    protected override void Apply(BoxCollider2D collider, Vector2 size) => collider.Size = size;
}
