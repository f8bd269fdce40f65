using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Engine.Rendering;
using Framework.Utils.Debug;

namespace Framework.Tests.Utils.Debug;

public sealed class DebugDrawerTests
{
    /// <summary>Keeps the ends of the debug lines a frame draws.</summary>
    private sealed class LineDevice : IRenderDevice
    {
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

    [Fact]
    public void A_wire_sphere_is_three_closed_great_circles_of_its_radius()
    {
        using var harness = new Harness();
        new SceneObject("Camera").AddComponent<Camera>();
        var centre = new Vector3(3f, -1f, 7f);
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
            var circle = device.Lines.Where(l => MathF.Abs((l.Start - centre)[axis]) < 1e-4f && MathF.Abs((l.End - centre)[axis]) < 1e-4f).ToList();
            Assert.NotEmpty(circle);
            // Closed: every segment starts where another one ends.
            Assert.All(circle, l => Assert.Contains(circle, m => Vector3.Distance(m.End, l.Start) < 1e-4f));
            for (int other = 0; other < 3; other++)
                if (other != axis)
                    Assert.Equal(2f, circle.Max(l => MathF.Abs((l.Start - centre)[other])), 2);
        }
    }
}
