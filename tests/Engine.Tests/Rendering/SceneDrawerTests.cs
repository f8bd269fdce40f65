/*
 * Checks what SceneDrawer sends to a render device, in which order and with which placements. Each
 * test builds a small scene inside a harness, draws it once straight into a recording device and
 * reads what was recorded. One device notes mesh draws and flushes in order, the other keeps the
 * matrices of labels and sprites.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class SceneDrawerTests
{
    /// <summary>Keeps the placements flat renderers are drawn with.</summary>
    private sealed class PlacementDevice() : NullRenderDevice(1080, 1920)
    {
        public readonly List<Matrix4x4> Placements = new();
        public override void DrawText3D(TextLabel label, in Matrix4x4 placement) => Placements.Add(placement);
        public override void DrawSprite3D(SpriteRenderer sprite, in Matrix4x4 placement) => Placements.Add(placement);
    }

    /// <summary>Notes each mesh draw by its material's name, and each hand-over to the driver.</summary>
    private sealed class OrderDevice : NullRenderDevice
    {
        public readonly List<string> Calls = new();
        public override void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> transforms, bool softEdge) => Calls.Add(material.Name);
        public override void Flush() => Calls.Add("flush");
    }

    /// <summary>
    /// The two opaque boxes make 2 * 12 = 24 triangles. A threshold of 24 is reached and flushes,
    /// 25 is not, and 0 still gives a single flush, placed after both opaque boxes.
    /// </summary>
    public static TheoryData<long, string[]> EarlyFlushCases => new()
    {
        // Two boxes of twelve triangles, a see-through one after them.
        { 24, new[] { "Solid", "Large", "flush", "Glass" } },
        { 25, new[] { "Solid", "Large", "Glass" } },
        { 0, new[] { "Solid", "Large", "flush", "Glass" } },
    };

    [Theory]
    [MemberData(nameof(EarlyFlushCases))]
    public void A_frame_with_enough_opaque_triangles_hands_them_over_before_the_see_through_ones(long threshold, string[] expected)
    {
        using var h = new Harness.Harness();
        new SceneObject("Camera").AddComponent<Camera>().FarClipPlane = 500f;
        Box("Solid", new Vector3(0f, 0f, 5f), Vector3.One, Color.Red);
        Box("Large", new Vector3(0f, -6f, 40f), new Vector3(20f, 1f, 20f), Color.Blue);
        // Alpha 0.5 makes this box see-through. At z 8 it is nearer than the centre of Large at z
        // 40, yet it must be drawn last, because see-through surfaces follow the opaque ones.
        Box("Glass", new Vector3(0f, 0f, 8f), Vector3.One, new Color(1f, 1f, 1f, 0.5f));
        var device = new OrderDevice();

        new SceneDrawer { EarlyFlushTriangles = threshold }.Draw(h.World, device);

        Assert.Equal(expected, device.Calls);
    }

    /// <summary>
    /// Gives each box a material of its own, named like the box, so every box is a separate draw
    /// that OrderDevice can record by name.
    /// </summary>
    private static void Box(string name, Vector3 position, Vector3 size, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.MeshKind = MeshKind.Box;
        r.Size = size;
        r.SharedMaterial = new Material(name, color);
    }

    [Theory]
    [InlineData(false, -10f)]
    [InlineData(false, 10f)]
    [InlineData(true, -10f)]
    [InlineData(true, 10f)]
    public void Flat_renderers_stay_in_place_and_face_the_viewer_from_either_side(bool label, float cameraZ)
    {
        using var h = new Harness.Harness();
        var camera = new SceneObject("Camera");
        // Camera and flat object share x 5 and y 1, so the view runs straight along z. Being away
        // from the origin matters: a turn about the origin instead of the object's own position
        // would move the placement, and the translation check would show it.
        camera.Transform.Position = new Vector3(5f, 1f, cameraZ);
        camera.Transform.LookAt(new Vector3(5f, 1f, 0f));
        camera.AddComponent<Camera>();
        var flat = new SceneObject("Flat");
        flat.Transform.Position = new Vector3(5f, 1f, 0f);
        if (label)
            flat.AddComponent<TextLabel>().Text = "12";
        else
            flat.AddComponent<SpriteRenderer>();
        var device = new PlacementDevice();

        new SceneDrawer().Draw(h.World, device);

        Matrix4x4 placement = Assert.Single(device.Placements);
        Assert.Equal(new Vector3(5f, 1f, 0f), placement.Translation);
        // The readable side (-forward of the placement) looks towards the camera.
        Vector3 readable = -Vector3.TransformNormal(Vector3.UnitZ, placement);
        // The product is positive when both have the same sign: for a camera at z -10 the readable
        // side must point towards negative z.
        Assert.True(readable.Z * cameraZ > 0f, $"readable side {readable} for a camera at z {cameraZ}");
    }
}
