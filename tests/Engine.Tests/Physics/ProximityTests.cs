/*
 * Draws random poses for pairs of wrapped shapes, measures each pose with Proximity.Measure and
 * with NarrowPhase.Collision, and requires the same signed gap and direction from both. Each
 * Jitter2 shape is also turned into a ProximityShape once, so one pose can feed both methods.
 * Poses that either method declines, and deep overlaps, are skipped, so a counter guards against a
 * run that checks too little. A second test pins pairs that Measure must refuse.
 */
using System.Numerics;
using Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>The closed-form closest points agree with Jitter2's general search for every pair they handle.</summary>
public sealed class ProximityTests
{
    /// <summary>
    /// Box with box is absent because Measure refuses it, as the last test checks. Mixed pairs with
    /// a box come in both orders, since the normal runs from the first shape to the second and must
    /// turn round with them.
    /// </summary>
    public static TheoryData<string, string> Pairs => new()
    {
        { "sphere", "sphere" }, { "sphere", "box" }, { "box", "sphere" }, { "sphere", "capsule" },
        { "capsule", "capsule" }, { "capsule", "box" }, { "box", "capsule" },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Separation_normal_and_point_match_the_general_search(string kindA, string kindB)
    {
        // The fixed seed gives each pair the same poses on every run, so a failing pose can be
        // reproduced.
        var random = new System.Random(7);
        RigidBodyShape a = Shape(kindA), b = Shape(kindB);
        ProximityShape pa = ProximityShape.Of(a), pb = ProximityShape.Of(b);
        int compared = 0;
        for (int i = 0; i < 400; i++)
        {
            // Offsets reach 0.3 per axis for a and 1.2 for b, so the poses mix overlapping, close
            // and clearly separated shapes.
            Vector3 positionA = RandomVector(random, 0.3f), positionB = RandomVector(random, 1.2f);
            Quaternion rotationA = RandomTurn(random), rotationB = RandomTurn(random);
            if (!Proximity.Measure(pa, positionA, rotationA, pb, positionB, rotationB, out Vector3 point, out Vector3 normal, out float separation))
                continue; // a capsule's segment inside the box: left to the general search
            if (!NarrowPhase.Collision(a, b, ToJ(rotationA), ToJ(rotationB), ToJ(positionA), ToJ(positionB),
                    out _, out _, out JVector jNormal, out float penetration))
                continue; // the general search gave up: nothing to compare with
            if (penetration > 0.05f)
                continue; // deep overlaps: the general search only estimates them
            // The signs are opposite: an overlap of 0.02 is a penetration of 0.02 but a separation
            // of -0.02.
            Assert.Equal(-penetration, separation, 2e-3f);
            // Near contact the direction between two almost coincident points is badly
            // conditioned, so it is compared only beyond 0.01. A dot product of 0.99 allows about
            // eight degrees.
            if (MathF.Abs(separation) > 0.01f)
                Assert.True(Vector3.Dot(normal, new Vector3(jNormal.X, jNormal.Y, jNormal.Z)) > 0.99f, $"normal {normal} against {jNormal}");
            // Parallel faces touch along a line: any point of it will do, as long as it lies on a and faces b.
            Assert.True(OnSurface(a, positionA, rotationA, point), $"{point} is not on a");
            // Walking the signed separation along the normal must lead from the point on a to b;
            // for an overlap the walk goes backwards.
            Assert.True(OnSurface(b, positionB, rotationB, point + normal * separation), $"{point + normal * separation} is not on b");
            compared++;
        }
        // Without this count, a Measure that refused every pose would pass.
        Assert.True(compared > 100, $"only {compared} poses compared");
    }

    [Fact]
    public void Only_pairs_with_a_closed_form_are_answered()
    {
        ProximityShape box = ProximityShape.Of(new BoxShape(1f));
        ProximityShape cone = ProximityShape.Of(new ConeShape());
        // The matrix doubles x alone, which makes the sphere an ellipsoid, so a radius no longer
        // describes it.
        ProximityShape sheared = ProximityShape.Of(new TransformedShape(new SphereShape(0.5f), new JMatrix(2, 0, 0, 0, 1, 0, 0, 0, 1)));
        Assert.Equal(ProximityKind.None, cone.Kind);
        Assert.Equal(ProximityKind.None, sheared.Kind);
        Assert.False(Proximity.Measure(box, Vector3.Zero, Quaternion.Identity, box, Vector3.UnitX * 3, Quaternion.Identity, out _, out _, out _));
        Assert.False(Proximity.Measure(cone, Vector3.Zero, Quaternion.Identity, box, Vector3.UnitX * 3, Quaternion.Identity, out _, out _, out _));
    }

    // Shapes wrapped the way colliders wrap them: offset centres and a capsule turned off its own axis.
    private static RigidBodyShape Shape(string kind) => kind switch
    {
        "sphere" => new TransformedShape(new SphereShape(0.25f), new JVector(0f, 0.25f, 0f)),
        "box" => new TransformedShape(new BoxShape(new JVector(1.2f, 0.4f, 0.8f)), new JVector(0.1f, -0.2f, 0f)),
        "capsule" => new TransformedShape(new TransformedShape(new CapsuleShape(0.2f, 0.6f), JVector.Zero, JMatrix.CreateRotationZ(MathF.PI / 2)),
            new JVector(0f, 0.5f, 0f), JMatrix.CreateRotationX(0.3f)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Measures from the shape to a single point at p. Overlap counts as success, so this limits
    /// how far outside the shape p may lie, to 0.001.
    /// </summary>
    private static bool OnSurface(RigidBodyShape shape, Vector3 position, Quaternion rotation, Vector3 p)
    {
        SupportPrimitives.Point point = SupportPrimitives.CreatePoint();
        bool apart = NarrowPhase.Distance(shape, point, ToJ(rotation), JQuaternion.Identity, ToJ(position), ToJ(p),
            out _, out _, out _, out float distance);
        return !apart || distance < 1e-3f;
    }

    /// <summary>
    /// Each component falls between -size and size, because the centred half-unit range is doubled
    /// before scaling.
    /// </summary>
    private static Vector3 RandomVector(System.Random r, float size) =>
        new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f) * 2f * size;

    private static Quaternion RandomTurn(System.Random r) =>
        Quaternion.Normalize(new Quaternion((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f));

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    private static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
