using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> on the x-y plane, scaled by the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [Authored, AuthoredRange(1e-4, 1e6)] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => _radius = value;
    }

    internal override void GetWorldShape(out Vector2 center, out Vector2 halfExtents, out float radius)
    {
        Vector3 s = Transform.LossyScale;
        center = WorldCenter();
        radius = MathF.Abs(_radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        halfExtents = new Vector2(radius, radius);
    }
}
