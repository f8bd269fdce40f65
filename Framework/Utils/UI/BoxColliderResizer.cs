using System.Numerics;
using Engine.Physics;

namespace Framework.Utils.UI;

/// <summary>Keeps the box collider as wide and high as its UI rectangle; its depth stays as authored.</summary>
public sealed class BoxColliderResizer : RectSizedCollider<BoxCollider>
{
    protected override void Apply(BoxCollider collider, Vector2 size) =>
        collider.Size = new Vector3(size.X, size.Y, collider.Size.Z);
}
