/*
 * Checks the generated meshes: their size, normals, winding, triangle counts and sharing, and how
 * closely the simpler versions follow the true shape. Mesh.Get returns the finest version of a
 * shape, from which WithDetail picks a version by index and ForPixelsPerUnit picks one by its
 * scale on screen. Vertex and Normal read the flat arrays as vectors, and SurfaceError supplies
 * the exact surface to measure against.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Includes uneven sizes, such as a squashed sphere and an oval cylinder, because normals go
    /// wrong there if they are merely scaled along with the points.
    /// </summary>
    public static TheoryData<MeshKind, float, float, float> Solids => new()
    {
        { MeshKind.Box, 1f, 2f, 3f },
        { MeshKind.RoundedBox, 2f, 1f, 1f },
        { MeshKind.Sphere, 1f, 1f, 1f },
        { MeshKind.Sphere, 0.5f, 1f, 0.8f },
        { MeshKind.Capsule, 0.5f, 2f, 0.5f },
        { MeshKind.Cylinder, 1f, 3f, 1f },
        { MeshKind.Cylinder, 2f, 0.5f, 1f },
    };

    /// <summary>
    /// Coordinates lie in one flat array, three to a vertex, so vertex 2 starts at index 6.
    /// </summary>
    private static Vector3 Vertex(Mesh mesh, int i) => new(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);

    private static Vector3 Normal(Mesh mesh, int i) => new(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_detail_of_a_solid_fills_its_size_with_unit_normals_pointing_outwards(MeshKind kind, float x, float y, float z)
    {
        var size = new Vector3(x, y, z);
        Mesh finest = Mesh.Get(kind, size, 0.2f);
        for (int d = 0; d < finest.DetailCount; d++)
        {
            Mesh mesh = finest.WithDetail(d);
            // Starting from reversed extremes lets the first vertex set both bounds.
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                Vector3 p = Vertex(mesh, i), n = Normal(mesh, i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                Assert.Equal(1f, n.Length(), 3);
                // These solids are convex and centred on the origin, so an outward normal never
                // points against its own position; the small allowance is for rounding.
                Assert.True(Vector3.Dot(n, p) >= -1e-4f, $"{kind} detail {d}: normal {n} at {p} points inwards");
                Assert.True(p.Length() <= mesh.BoundingRadius + 1e-5f, $"{kind} detail {d}: {p} outside the bounding sphere");
            }
            // Both corners are compared, so a version that is too small, too large or off centre
            // fails, even the coarsest.
            Assert.True(Vector3.Distance(size * 0.5f, max) < 1e-3f, $"{kind} detail {d}: max {max}");
            Assert.True(Vector3.Distance(-size * 0.5f, min) < 1e-3f, $"{kind} detail {d}: min {min}");
            Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
            // The bounding sphere may reach no further than the corner of the size box, or culling
            // would keep shapes that cannot be seen.
            Assert.True(mesh.BoundingRadius <= size.Length() * 0.5f + 1e-4f);
        }
    }

    [Theory]
    [InlineData(MeshKind.Box)]
    [InlineData(MeshKind.RoundedBox)]
    [InlineData(MeshKind.Sphere)]
    [InlineData(MeshKind.Capsule)]
    [InlineData(MeshKind.Cylinder)]
    [InlineData(MeshKind.Plane)]
    [InlineData(MeshKind.Disc)]
    [InlineData(MeshKind.Quad)]
    public void Every_triangle_is_wound_with_its_front_on_the_side_its_normals_point_to(MeshKind kind)
    {
        Mesh finest = Mesh.Get(kind, new Vector3(1f, 1.5f, 0.8f), 0.2f);
        for (int d = 0; d < finest.DetailCount; d++)
        {
            Mesh mesh = finest.WithDetail(d);
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
                // The cross product of two edges points to the side from which a, b, c run
                // anticlockwise in a right-handed view.
                Vector3 face = Vector3.Cross(Vertex(mesh, b) - Vertex(mesh, a), Vertex(mesh, c) - Vertex(mesh, a));
                Vector3 normal = Normal(mesh, a) + Normal(mesh, b) + Normal(mesh, c);
                // Strictly above zero, so a triangle without area fails as well as one that is
                // turned round.
                Assert.True(Vector3.Dot(face, normal) > 0f, $"{kind} detail {d}: triangle {t / 3} faces away from its normals");
            }
        }
    }

    [Theory]
    [InlineData(MeshKind.Box, 12)]
    [InlineData(MeshKind.Plane, 2)]
    [InlineData(MeshKind.Quad, 2)]
    public void Flat_shapes_have_one_version_of_the_fewest_triangles_at_any_distance(MeshKind kind, int triangles)
    {
        // Stretched to 150 units on purpose: length alone must not add triangles to a flat shape.
        Mesh mesh = Mesh.Get(kind, new Vector3(4f, 1f, 150f));
        Assert.Equal(1, mesh.DetailCount);
        Assert.All(new[] { 0.01f, 1f, 100f, 10000f }, ppu => Assert.Equal(triangles, mesh.ForPixelsPerUnit(ppu).TriangleCount));
    }

    [Theory]
    [InlineData(MeshKind.Sphere)]
    [InlineData(MeshKind.Capsule)]
    [InlineData(MeshKind.RoundedBox)]
    [InlineData(MeshKind.Cylinder)]
    [InlineData(MeshKind.Disc)]
    public void Rounded_shapes_lose_triangles_as_they_shrink_on_screen_down_to_a_box_or_a_few_segments(MeshKind kind)
    {
        Mesh finest = Mesh.Get(kind, new Vector3(0.5f, 1f, 0.5f), 0.2f);
        int previous = int.MaxValue;
        // Shrinks the scale by 30 percent each time, from 4000 to about half a pixel per unit, so
        // that each switch between versions is likely to be crossed.
        for (float ppu = 4000f; ppu > 0.5f; ppu *= 0.7f)
        {
            int triangles = finest.ForPixelsPerUnit(ppu).TriangleCount;
            Assert.True(triangles <= previous, $"{kind}: {triangles} triangles at {ppu} px per unit, {previous} nearer");
            previous = triangles;
        }
        // A cylinder may keep up to 32 triangles for its few segments; the other kinds must get
        // down to 12, as many as a box.
        Assert.True(previous <= (kind is MeshKind.Cylinder ? 32 : 12), $"{kind}: {previous} triangles a pixel wide");
        Assert.Same(finest, finest.ForPixelsPerUnit(1e6f));
    }

    [Fact]
    public void A_rounded_box_spends_its_triangles_on_the_rounding_not_on_its_flat_length()
    {
        Mesh shortBox = Mesh.Get(MeshKind.RoundedBox, new Vector3(1f, 1f, 1f), 0.1f);
        Mesh longBox = Mesh.Get(MeshKind.RoundedBox, new Vector3(1f, 1f, 150f), 0.1f);
        // Version by version the counts must agree although one box is 150 times as long, since
        // the rounding is the same.
        for (int d = 0; d < shortBox.DetailCount; d++)
            Assert.Equal(shortBox.WithDetail(d).TriangleCount, longBox.WithDetail(d).TriangleCount);
        // Detail 0 is the coarsest version, here a plain box of 12 triangles.
        Assert.Equal(12, longBox.WithDetail(0).TriangleCount);
    }

    /// <summary>Distance from <paramref name="p"/> to the true surface of the shape a mesh stands for.</summary>
    private static float SurfaceError(MeshKind kind, Vector3 size, float radius, Vector3 p)
    {
        Vector3 half = size * 0.5f;
        // The sphere and the cylinder use only half.X, so width and depth must be equal. A capsule
        // is measured from the nearest point of its inner axis: half a height of 0.6 and a radius
        // of 0.5 leave an axis from -0.1 to 0.1. A rounded box is measured from its inner box in
        // the same way. The last case takes the nearer of the cylinder's side and end faces.
        return kind switch
        {
            MeshKind.Sphere => MathF.Abs(p.Length() - half.X),
            MeshKind.Capsule => MathF.Abs(Vector3.Distance(p, p with { X = 0f, Y = Math.Clamp(p.Y, -half.Y + radius, half.Y - radius), Z = 0f }) - radius),
            MeshKind.RoundedBox => MathF.Abs(Vector3.Distance(p, Vector3.Clamp(p, -half + new Vector3(radius), half - new Vector3(radius))) - radius),
            _ => MathF.Min(MathF.Abs(MathF.Sqrt(p.X * p.X + p.Z * p.Z) - half.X), MathF.Abs(MathF.Abs(p.Y) - half.Y)),
        };
    }

    [Theory]
    [InlineData(MeshKind.Sphere, 0.44f, 0.44f, 0f)]
    [InlineData(MeshKind.Sphere, 3f, 3f, 0f)]
    [InlineData(MeshKind.Capsule, 0.17f, 0.48f, 0f)]
    [InlineData(MeshKind.Capsule, 1f, 1.2f, 0f)]
    [InlineData(MeshKind.RoundedBox, 1.6f, 1f, 0.25f)]
    [InlineData(MeshKind.RoundedBox, 0.3f, 0.5f, 0.12f)]
    [InlineData(MeshKind.Cylinder, 0.26f, 0.14f, 0f)]
    public void The_version_picked_for_a_screen_size_stays_within_the_tolerance_of_the_true_surface(MeshKind kind, float width, float height, float radius)
    {
        var size = new Vector3(width, height, width);
        Mesh finest = Mesh.Get(kind, size, radius);
        foreach (float ppu in new[] { 2f, 10f, 35f, 80f, 200f, 600f })
        {
            Mesh mesh = finest.ForPixelsPerUnit(ppu);
            // The finest version has nothing better to give way to, so it is used even where it
            // misses the tolerance and is not measured here.
            if (mesh == finest)
                continue;
            float worst = 0f;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                Vector3 a = Vertex(mesh, mesh.Indices[t]), b = Vertex(mesh, mesh.Indices[t + 1]), c = Vertex(mesh, mesh.Indices[t + 2]);
                // Corners alone would hide the error, because a flat triangle strays furthest from
                // a curved surface between them; edge middles and the centre are sampled too.
                foreach (Vector3 p in new[] { a, b, c, (a + b) * 0.5f, (b + c) * 0.5f, (c + a) * 0.5f, (a + b + c) / 3f })
                    worst = MathF.Max(worst, SurfaceError(kind, size, mesh.Radius, p));
            }
            // An error in units times the pixels per unit gives pixels: 0.01 units at 35 is 0.35
            // pixels. Five percent is allowed on top of the tolerance.
            Assert.True(worst * ppu <= Mesh.DefaultTolerance * 1.05f, $"{kind} at {ppu} px per unit: detail {mesh.Detail} strays {worst * ppu:0.00} px");
        }
    }

    [Fact]
    public void Meshes_of_the_same_kind_and_size_are_shared_and_so_are_their_versions()
    {
        Mesh sphere = Mesh.Get(MeshKind.Sphere, Vector3.One);
        Assert.Same(sphere, Mesh.Get(MeshKind.Sphere, Vector3.One));
        Assert.NotSame(sphere, Mesh.Get(MeshKind.Sphere, new Vector3(2f)));
        // A scale of 0 gives a coarse version, and asking that one for detail 1 must lead back to
        // the same shared object.
        Assert.Same(sphere.WithDetail(1), Mesh.Get(MeshKind.Sphere, Vector3.One).ForPixelsPerUnit(0f).WithDetail(1));
        // Versions are numbered from coarse to fine, so the mesh that Get returns has the highest
        // index.
        Assert.Equal(sphere.DetailCount - 1, sphere.Detail);
    }
}
