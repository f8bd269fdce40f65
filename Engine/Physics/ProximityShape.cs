using System.Numerics;
using Jitter2.Collision.Shapes;
using static Engine.Physics.JitterMath;

namespace Engine.Physics;

/// <summary>
/// A sphere, capsule or box of a collider described in its Jitter2 body's frame, for closest-point queries that
/// need no support-map iterations. Other shapes, and shapes skewed by their wrappers, are <see cref="ProximityKind.None"/>.
/// </summary>
internal struct ProximityShape
{
    public ProximityKind Kind;
    public Vector3 Center;

    /// <summary>A box's unit axes; <see cref="HalfSize"/> holds its half extents along them.</summary>
    public Vector3 AxisX, AxisY, AxisZ;

    public Vector3 HalfSize;

    /// <summary>Half of a capsule's inner segment (centre to the centre of one end cap).</summary>
    public Vector3 HalfAxis;

    public float Radius;

    public static ProximityShape Of(RigidBodyShape shape)
    {
        var wrappers = new List<TransformedShape>(2);
        RigidBodyShape inner = shape;
        while (inner is TransformedShape t)
        {
            wrappers.Add(t);
            inner = t.OriginalShape;
        }
        var p = new ProximityShape { AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ };
        switch (inner)
        {
            case SphereShape s:
                p.Kind = ProximityKind.Sphere;
                p.Radius = s.Radius;
                break;
            case CapsuleShape c:
                p.Kind = ProximityKind.Capsule;
                p.Radius = c.Radius;
                p.HalfAxis = new Vector3(0f, c.Length / 2f, 0f); // Jitter2's capsule runs along y
                break;
            case BoxShape b:
                p.Kind = ProximityKind.Box;
                p.HalfSize = ToV(b.Size) / 2f;
                break;
            default:
                return default;
        }
        // Innermost wrapper first: each maps a point by its linear part, then its translation.
        for (int i = wrappers.Count - 1; i >= 0; i--)
        {
            Matrix4x4 m = ToMatrix4(wrappers[i]);
            if (!IsTurn(m))
                return default;
            p.Center = Vector3.Transform(p.Center, m) + ToV(wrappers[i].Translation);
            p.AxisX = Vector3.TransformNormal(p.AxisX, m);
            p.AxisY = Vector3.TransformNormal(p.AxisY, m);
            p.AxisZ = Vector3.TransformNormal(p.AxisZ, m);
            p.HalfAxis = Vector3.TransformNormal(p.HalfAxis, m);
        }
        return p;
    }

    // System.Numerics multiplies row vectors: the transpose of Jitter2's column-vector matrix.
    private static Matrix4x4 ToMatrix4(TransformedShape t)
    {
        var j = t.Transformation;
        return new Matrix4x4(
            j.M11, j.M21, j.M31, 0f,
            j.M12, j.M22, j.M32, 0f,
            j.M13, j.M23, j.M33, 0f,
            0f, 0f, 0f, 1f);
    }

    private static bool IsTurn(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        const float e = 1e-4f;
        return MathF.Abs(x.LengthSquared() - 1f) < e && MathF.Abs(y.LengthSquared() - 1f) < e && MathF.Abs(z.LengthSquared() - 1f) < e
            && MathF.Abs(Vector3.Dot(x, y)) < e && MathF.Abs(Vector3.Dot(y, z)) < e && MathF.Abs(Vector3.Dot(x, z)) < e
            && Vector3.Dot(Vector3.Cross(x, y), z) > 0f;
    }
}
