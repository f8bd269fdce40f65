/*
 * Turns an authored edge-length vector into a Jitter2 box; setting a different size has the
 * physics world rebuild the shape of a registered collider.
 */
using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;
using static Engine.Physics.JitterMath;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths, local axes) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [Authored, AuthoredRange(1e-4, 1e6)] private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value)
                return;
            _size = value;
            DimensionsChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Negative and zero edges still give a solid box: size (-2, 0, 1) at scale 1 becomes 2,
        // 0.0001, 1.
        Vector3 s = Abs(_size) * scale;
        return new BoxShape(ToJ(new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z))));
    }
}
