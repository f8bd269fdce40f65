using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Closest points of two <see cref="ProximityShape"/>s in closed form: sphere and capsule with each other and a
/// sphere with a box. It answers the per-step "do these two still touch" question of a crowd many times cheaper
/// than Jitter2's general search; other pairs are left to that search.
/// </summary>
internal static class Proximity
{
    /// <summary>
    /// The point of <paramref name="a"/> nearest to (or deepest in) <paramref name="b"/>, the unit normal from a
    /// towards b and the separation (negative while they overlap); false for a pair it does not handle.
    /// </summary>
    public static bool Measure(in ProximityShape a, Vector3 positionA, Quaternion rotationA,
        in ProximityShape b, Vector3 positionB, Quaternion rotationB,
        out Vector3 pointA, out Vector3 normal, out float separation)
    {
        pointA = normal = default;
        separation = 0f;
        if (a.Kind == ProximityKind.None || b.Kind == ProximityKind.None)
            return false;
        if (a.Kind == ProximityKind.Box || b.Kind == ProximityKind.Box)
        {
            if (a.Kind == ProximityKind.Sphere && b.Kind == ProximityKind.Box)
            {
                SphereBox(a, positionA, rotationA, b, positionB, rotationB, out pointA, out _, out normal, out separation);
                return true;
            }
            if (a.Kind == ProximityKind.Box && b.Kind == ProximityKind.Sphere)
            {
                SphereBox(b, positionB, rotationB, a, positionA, rotationA, out _, out pointA, out Vector3 n, out separation);
                normal = -n;
                return true;
            }
            if (a.Kind == ProximityKind.Capsule && b.Kind == ProximityKind.Box)
                return CapsuleBox(a, positionA, rotationA, b, positionB, rotationB, out pointA, out _, out normal, out separation);
            if (a.Kind == ProximityKind.Box && b.Kind == ProximityKind.Capsule
                && CapsuleBox(b, positionB, rotationB, a, positionA, rotationA, out _, out pointA, out Vector3 m, out separation))
            {
                normal = -m;
                return true;
            }
            return false;
        }
        Segment(a, positionA, rotationA, out Vector3 a0, out Vector3 a1);
        Segment(b, positionB, rotationB, out Vector3 b0, out Vector3 b1);
        ClosestOnSegments(a0, a1, b0, b1, out Vector3 ca, out Vector3 cb);
        Vector3 d = cb - ca;
        float length = d.Length();
        normal = length > 1e-6f ? d / length : Vector3.UnitY;
        separation = length - a.Radius - b.Radius;
        pointA = ca + normal * a.Radius;
        return true;
    }

    private static void Segment(in ProximityShape s, Vector3 position, Quaternion rotation, out Vector3 p0, out Vector3 p1)
    {
        Vector3 centre = position + Vector3.Transform(s.Center, rotation);
        Vector3 half = s.Kind == ProximityKind.Capsule ? Vector3.Transform(s.HalfAxis, rotation) : Vector3.Zero;
        p0 = centre - half;
        p1 = centre + half;
    }

    private static void SphereBox(in ProximityShape sphere, Vector3 positionS, Quaternion rotationS,
        in ProximityShape box, Vector3 positionB, Quaternion rotationB,
        out Vector3 onSphere, out Vector3 onBox, out Vector3 normal, out float separation)
    {
        Vector3 c = positionS + Vector3.Transform(sphere.Center, rotationS);
        var frame = new BoxFrame(box, positionB, rotationB);
        float distanceSquared = frame.DistanceSquared(c, out onBox);
        if (distanceSquared > 1e-14f)
        {
            float length = MathF.Sqrt(distanceSquared);
            normal = (onBox - c) / length;
            separation = length - sphere.Radius;
            onSphere = c + normal * sphere.Radius;
            return;
        }
        // The centre is inside: out through the nearest face.
        frame.NearestFace(c, out Vector3 outward, out float inside);
        normal = -outward;
        separation = -(inside + sphere.Radius);
        onSphere = c + normal * sphere.Radius;
        onBox = c + outward * inside;
    }

    /// <summary>A capsule whose inner segment stays outside the box; one that reaches into it is left to Jitter2.</summary>
    private static bool CapsuleBox(in ProximityShape capsule, Vector3 positionC, Quaternion rotationC,
        in ProximityShape box, Vector3 positionB, Quaternion rotationB,
        out Vector3 onCapsule, out Vector3 onBox, out Vector3 normal, out float separation)
    {
        Segment(capsule, positionC, rotationC, out Vector3 p0, out Vector3 p1);
        var frame = new BoxFrame(box, positionB, rotationB);
        // The distance from a point sliding along the segment to a convex box is convex: a golden-section search
        // finds its least value to a hundred-thousandth of the segment.
        float lo = 0f, hi = 1f;
        const float golden = 0.618034f;
        float t1 = hi - golden * (hi - lo), t2 = lo + golden * (hi - lo);
        float f1 = frame.DistanceSquared(Vector3.Lerp(p0, p1, t1), out _), f2 = frame.DistanceSquared(Vector3.Lerp(p0, p1, t2), out _);
        for (int i = 0; i < 24; i++)
        {
            if (f1 <= f2)
            {
                hi = t2;
                t2 = t1;
                f2 = f1;
                t1 = hi - golden * (hi - lo);
                f1 = frame.DistanceSquared(Vector3.Lerp(p0, p1, t1), out _);
            }
            else
            {
                lo = t1;
                t1 = t2;
                f1 = f2;
                t2 = lo + golden * (hi - lo);
                f2 = frame.DistanceSquared(Vector3.Lerp(p0, p1, t2), out _);
            }
        }
        Vector3 c = Vector3.Lerp(p0, p1, (lo + hi) / 2f);
        float distanceSquared = frame.DistanceSquared(c, out onBox);
        if (distanceSquared < 1e-12f)
        {
            onCapsule = normal = default;
            separation = 0f;
            return false;
        }
        float length = MathF.Sqrt(distanceSquared);
        normal = (onBox - c) / length;
        separation = length - capsule.Radius;
        onCapsule = c + normal * capsule.Radius;
        return true;
    }

    /// <summary>A box placed in the world, for closest points.</summary>
    private readonly struct BoxFrame
    {
        private readonly Vector3 _origin, _x, _y, _z, _half;

        public BoxFrame(in ProximityShape box, Vector3 position, Quaternion rotation)
        {
            _origin = position + Vector3.Transform(box.Center, rotation);
            _x = Vector3.Transform(box.AxisX, rotation);
            _y = Vector3.Transform(box.AxisY, rotation);
            _z = Vector3.Transform(box.AxisZ, rotation);
            _half = box.HalfSize;
        }

        public float DistanceSquared(Vector3 p, out Vector3 onBox)
        {
            Vector3 d = p - _origin;
            var local = new Vector3(Vector3.Dot(d, _x), Vector3.Dot(d, _y), Vector3.Dot(d, _z));
            Vector3 clamped = Vector3.Clamp(local, -_half, _half);
            onBox = _origin + _x * clamped.X + _y * clamped.Y + _z * clamped.Z;
            return Vector3.DistanceSquared(local, clamped);
        }

        /// <summary>For a point inside: the outward normal of the nearest face and the depth below it.</summary>
        public void NearestFace(Vector3 p, out Vector3 outward, out float depth)
        {
            Vector3 d = p - _origin;
            var local = new Vector3(Vector3.Dot(d, _x), Vector3.Dot(d, _y), Vector3.Dot(d, _z));
            Vector3 below = _half - Vector3.Abs(local);
            if (below.X <= below.Y && below.X <= below.Z)
                (outward, depth) = (_x * MathF.CopySign(1f, local.X), below.X);
            else if (below.Y <= below.Z)
                (outward, depth) = (_y * MathF.CopySign(1f, local.Y), below.Y);
            else
                (outward, depth) = (_z * MathF.CopySign(1f, local.Z), below.Z);
        }
    }

    // Closest points of segments p0-p1 and q0-q1 (either may be a point).
    private static void ClosestOnSegments(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 onP, out Vector3 onQ)
    {
        Vector3 u = p1 - p0, v = q1 - q0, w = p0 - q0;
        float a = Vector3.Dot(u, u), e = Vector3.Dot(v, v), f = Vector3.Dot(v, w);
        float s, t;
        const float tiny = 1e-12f;
        if (a <= tiny && e <= tiny)
        {
            s = t = 0f;
        }
        else if (a <= tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(u, w);
            if (e <= tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(u, v), denominator = a * e - b * b;
                s = denominator > tiny ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        onP = p0 + u * s;
        onQ = q0 + v * t;
    }
}
