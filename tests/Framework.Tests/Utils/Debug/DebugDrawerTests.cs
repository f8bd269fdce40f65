/*
 * Checks the shapes the debug drawer produces by looking at the line segments that reach the
 * render device. Each test queues a shape, lets the scene drawer render the world once into a
 * recording device, and then verifies the geometry from the collected end points. The assertions
 * avoid depending on segment order or, for the sphere, on the number of segments.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Engine.Rendering;
using Framework.Utils.Debug;
using Engine.Tests;

namespace Framework.Tests.Utils.Debug;

public sealed class DebugDrawerTests
{
    /// <summary>Keeps the ends of the debug lines a frame draws.</summary>
    private sealed class LineDevice : IRenderDevice
    {
        /// <summary>
        /// Filled in drawing order with world-space end points; the device's other drawing calls do
        /// nothing, so only debug lines are measured.
        /// </summary>
        public readonly List<(Vector3 Start, Vector3 End, Color Color)> Lines = new();
        public int ScreenWidth => 1080;
        public int ScreenHeight => 1920;
        public void BeginCamera(Camera camera, Light? light) { }
        public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> transforms, bool softEdge) { }
        public void DrawText3D(TextLabel label, in Matrix4x4 placement) { }
        public void DrawSprite3D(SpriteRenderer sprite, in Matrix4x4 placement) { }
        public void DrawParticles(ParticleSystem system, Camera camera) { }
        public void DrawLine3D(Vector3 start, Vector3 end, Color color) => Lines.Add((start, end, color));
        public void EndCamera() { }
        public void DrawUIShape(in UIShape shape) { }
        public void DrawUIText(FontAsset font, ReadOnlySpan<char> line, Vector2 position, float size, Color color) { }
        public float MeasureText(FontAsset font, ReadOnlySpan<char> text, float size) => 0f;
        public void SetUIClip(Vector4? rect) { }
    }

    [DebugFact]
    public void A_wire_sphere_is_three_closed_great_circles_of_its_radius()
    {
        using var harness = new Harness();
        new SceneObject("Camera").AddComponent<Camera>();
        var centre = new Vector3(3f, -1f, 7f);
        // The centre is off the origin, so a sphere drawn without its offset would fail the
        // distance checks.
        DebugDrawer.DrawWireSphere(centre, 2f, Color.Green, 1f);
        var device = new LineDevice();
        new SceneDrawer().Draw(harness.World, device);

        Assert.NotEmpty(device.Lines);
        Assert.All(device.Lines, line =>
        {
            Assert.Equal(2f, Vector3.Distance(centre, line.Start), 4);
            Assert.Equal(2f, Vector3.Distance(centre, line.End), 4);
            Assert.Equal(Color.Green, line.Color);
        });
        // Each great circle lies in one axis plane and reaches the radius along both of that plane's axes.
        for (int axis = 0; axis < 3; axis++)
        {
            // Picks the segments whose two ends both have no offset along this axis, which means
            // they lie in the plane through the centre at right angles to it.
            var circle = device.Lines.Where(l => MathF.Abs((l.Start - centre)[axis]) < 1e-4f && MathF.Abs((l.End - centre)[axis]) < 1e-4f).ToList();
            Assert.NotEmpty(circle);
            // Closed: every segment starts where another one ends.
            Assert.All(circle, l => Assert.Contains(circle, m => Vector3.Distance(m.End, l.Start) < 1e-4f));
            // The largest offset along each in-plane axis must come to the radius of 2, which a
            // partial arc or an ellipse would miss. Two decimals are enough here, as the vertices
            // need not fall exactly on the axes.
            for (int other = 0; other < 3; other++)
                if (other != axis)
                    Assert.Equal(2f, circle.Max(l => MathF.Abs((l.Start - centre)[other])), 2);
        }
    }

    [DebugTheory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    public void A_cube_is_its_twelve_edges_along_its_turned_axes(float x, float y, float z)
    {
        using var harness = new Harness();
        new SceneObject("Camera").AddComponent<Camera>();
        var centre = new Vector3(1f, 2f, 3f);
        // Three different side lengths, so that swapped axes show up as wrong edge lengths.
        var size = new Vector3(2f, 4f, 6f);
        Quaternion rotation = Rotation.Euler(x, y, z);
        // A duration of zero must still give the shape one drawing.
        DebugDrawer.DrawCube(centre, size, rotation, Color.Red, 0f);
        var device = new LineDevice();
        new SceneDrawer().Draw(harness.World, device);

        Assert.Equal(12, device.Lines.Count);
        Vector3[] axes = { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int axis = 0; axis < 3; axis++)
        {
            // Four edges run along each of the box's own axes, each as long as the box is along it.
            Vector3 along = Vector3.Transform(axes[axis], rotation);
            // The absolute value accepts an edge drawn in either direction. The box axes are at
            // right angles, so an edge passes the 0.999 limit for one axis only and the three
            // groups of four cover all twelve.
            var edges = device.Lines.Where(l => MathF.Abs(Vector3.Dot(Vector3.Normalize(l.End - l.Start), along)) > 0.999f).ToList();
            Assert.Equal(4, edges.Count);
            Assert.All(edges, l => Assert.Equal(size[axis], Vector3.Distance(l.Start, l.End), 4));
        }
        // Every corner is half the diagonal away from the centre.
        float halfDiagonal = size.Length() * 0.5f;
        // The diagonal is the root of 4 + 16 + 36, about 7.48, so each corner lies about 3.74 from
        // the centre. This ties the edges to the right place, which their direction and length
        // alone would not.
        Assert.All(device.Lines, l => Assert.Equal(halfDiagonal, Vector3.Distance(centre, l.Start), 4));
    }
}
