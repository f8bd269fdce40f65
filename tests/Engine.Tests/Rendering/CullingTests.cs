/*
 * Checks which meshes the renderer leaves out, how many triangles it spends on them and how it
 * groups them into draw calls. Each test builds a scene with a camera and meshes in a harness over
 * a HeadlessPlatform, takes a step, and reads the platform's counters for what was drawn. The
 * platform must be handed to the harness when that is created, and the counters are read after the
 * step they describe.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CullingTests
{
    private static MeshRenderer Mesh(MeshKind kind, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(kind.ToString());
        o.Transform.Position = position;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.MeshKind = kind;
        r.Size = size;
        return r;
    }

    // A camera at the origin looking along +z, 60 degrees tall on a 540 x 960 screen: 18 degrees either side.
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(50f, 0f, 10f, false)]
    [InlineData(-50f, 0f, 10f, false)]
    [InlineData(0f, 40f, 10f, false)]
    [InlineData(0f, 0f, 2000f, false)]
    [InlineData(3.5f, 0f, 10f, true)] // its centre is out, its edge is in
    [InlineData(0f, 0f, 0.1f, true)] // round the eye, through the near plane
    public void Only_what_reaches_into_the_camera_view_is_drawn(float x, float y, float z, bool drawn)
    {
        var platform = new HeadlessPlatform(540, 960);
        using var h = new Harness.Harness(platform: platform);
        new SceneObject("Camera").AddComponent<Camera>();
        Mesh(MeshKind.Sphere, new Vector3(x, y, z), Vector3.One);
        // A label in the scene must not add to the instance count, which stays at 0 or 1 for the
        // sphere alone.
        new SceneObject("Label") { }.AddComponent<TextLabel>().Text = "x2";
        h.Step();
        Assert.Equal(drawn ? 1 : 0, platform.Counters.Instances);
    }

    [Fact]
    public void A_long_piece_running_past_the_camera_is_kept_and_rounded_for_its_nearest_end()
    {
        var platform = new HeadlessPlatform(540, 960);
        using var h = new Harness.Harness(platform: platform);
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 2f, -5f);
        camera.AddComponent<Camera>();
        // It is 150 long and centred at z = 70, so it runs from -5, level with the camera, to 145.
        // A test of the centre alone would misjudge both its visibility and its detail.
        MeshRenderer rail = Mesh(MeshKind.RoundedBox, new Vector3(1f, 0f, 70f), new Vector3(0.3f, 0.5f, 150f));
        rail.Radius = 0.12f;
        h.Step();
        Assert.Equal(1, platform.Counters.Instances);
        // Seen from a few units away the rounding needs more than the plain box, though the piece's middle is 75 units off.
        Assert.True(platform.Counters.Triangles > 100, $"{platform.Counters.Triangles} triangles");
    }

    [Fact]
    public void Far_things_are_drawn_with_fewer_triangles_than_near_ones_and_a_box_is_always_twelve()
    {
        var platform = new HeadlessPlatform(540, 960);
        using var h = new Harness.Harness(platform: platform);
        // Keeps the furthest step, at 600, well inside the far plane, so that the sphere is
        // simplified and not culled.
        new SceneObject("Camera").AddComponent<Camera>().FarClipPlane = 5000f;
        MeshRenderer sphere = Mesh(MeshKind.Sphere, new Vector3(0f, 0f, 2f), Vector3.One);
        MeshRenderer box = Mesh(MeshKind.Box, new Vector3(0f, 0f, 2f), Vector3.One);
        box.SharedMaterial = new Material("Box", Color.Red);
        // Starts at the largest value so that the first and nearest distance passes whatever its
        // count is.
        int previous = int.MaxValue;
        foreach (float z in new[] { 2f, 8f, 30f, 120f, 600f })
        {
            sphere.Transform.Position = box.Transform.Position = new Vector3(0f, 0f, z);
            h.Step();
            // The box costs 12 triangles at any distance, so what remains belongs to the sphere.
            int triangles = platform.Counters.Triangles - 12;
            Assert.Equal(2, platform.Counters.Instances);
            Assert.True(triangles <= previous, $"{triangles} sphere triangles at {z}, {previous} nearer");
            previous = triangles;
        }
        Assert.True(previous <= 48, $"{previous} triangles for a sphere a pixel or two across");
    }

    [Fact]
    public void Instances_of_one_mesh_at_different_distances_are_drawn_in_one_call_per_version_they_need()
    {
        var platform = new HeadlessPlatform(540, 960);
        using var h = new Harness.Harness(platform: platform);
        new SceneObject("Camera").AddComponent<Camera>();
        var shared = new Material("Shared", Color.White);
        // Two capsules near and three far share one mesh and one material. They form a single
        // batch of five, which is split into two draws because the near and far ones need
        // different versions.
        foreach (float z in new[] { 3f, 3f, 200f, 200f, 200f })
            Mesh(MeshKind.Capsule, new Vector3(0f, 0f, z), new Vector3(0.5f, 1f, 0.5f)).SharedMaterial = shared;
        h.Step();
        Assert.Single(RenderSystem.Of(h.World).Batches);
        Assert.Equal(2, platform.Counters.Batches);
        Assert.Equal(5, platform.Counters.Instances);
    }
}
