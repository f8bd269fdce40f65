/*
 * Builds a Jitter2 capsule from a radius, a total height and an axis, each already scaled to the
 * world. The setters ignore an equal value and otherwise have a registered collider rebuilt.
 */
using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> around
/// <see cref="Collider.Center"/>, along the local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Authored, AuthoredRange(1e-4, 1e6)] private float _radius = 0.5f;
    [Authored, AuthoredRange(0, 1e6)] private float _height = 2f;
    [Authored, AuthoredRange(0, 2)] private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; DimensionsChanged(); } }
    }

    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; DimensionsChanged(); } }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
                throw new ArgumentOutOfRangeException(nameof(value), "a capsule runs along axis 0 (x), 1 (y) or 2 (z)");
            if (_direction != value) { _direction = value; DimensionsChanged(); }
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Keeps the axis in range even when the field was filled without passing the setter's
        // check.
        int axis = Math.Clamp(_direction, 0, 2);
        float along = axis == 0 ? scale.X : axis == 1 ? scale.Y : scale.Z;
        // The cross-section stays round, so the larger cross scale wins: along y with scale (2, 1,
        // 3), radius 0.5 becomes 1.5.
        float across = axis == 0 ? MathF.Max(scale.Y, scale.Z) : axis == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float radius = Positive(_radius * across);
        // CapsuleShape takes the length between the cap centres, so both caps come off the total:
        // height 2 with radius 0.5 leaves 1. A height below the diameter leaves 0, a sphere.
        float length = MathF.Max(0f, _height * along - 2f * radius);
        var capsule = new CapsuleShape(radius, length);
        if (axis == 1)
            return capsule;
        // Jitter2's capsule runs along y; turn it onto the chosen axis.
        JMatrix turn = axis == 0 ? JMatrix.CreateRotationZ(MathF.PI / 2) : JMatrix.CreateRotationX(MathF.PI / 2);
        return new TransformedShape(capsule, JVector.Zero, turn);
    }
}
