using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> on the x-y plane, scaled with the object (its rotation is ignored).</summary>
public sealed class BoxCollider2D : Collider2D
{
    [Authored, AuthoredRange(1e-4, 1e6)] private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    internal override void GetWorldShape(out Vector2 center, out Vector2 halfExtents, out float radius)
    {
        Vector3 s = Transform.LossyScale;
        center = WorldCenter();
        halfExtents = new Vector2(MathF.Abs(_size.X * s.X), MathF.Abs(_size.Y * s.Y)) * 0.5f;
        radius = -1f;
    }
}
