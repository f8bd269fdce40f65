/*
 * Checks how renderers are gathered into draw calls, mostly by reading the counters of a headless
 * platform after a step. Mesh renderers that share a mesh and a material form one batch, which
 * they join, leave or change as their properties change. Labels, sprites and particles are counted
 * apart from the batches. The counters describe the latest frame rather than a running total, so a
 * step has to come between a change and the count that should show it. The harness is made before
 * the scene objects, which then turn up in its world without being handed to it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderBatchTests
{
    private static HeadlessPlatform Screen() => new(540, 960);

    /// <summary>
    /// Every figure gets the same mesh kind and size, so two of them share a batch exactly when
    /// their materials are the same object. The position puts it in front of the camera from
    /// AddCamera, 5 units along z.
    /// </summary>
    private static MeshRenderer Figure(Material material, float x = 0f, bool shadow = false)
    {
        var o = new SceneObject("Figure");
        o.Transform.Position = new Vector3(x, 0.5f, 5f);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.MeshKind = MeshKind.Capsule;
        r.Size = new Vector3(0.5f, 1f, 0.5f);
        r.SharedMaterial = material;
        r.CastShadow = shadow;
        return r;
    }

    private static void AddCamera() => new SceneObject("Camera").AddComponent<Camera>();

    [Fact]
    public void A_thousand_figures_of_one_mesh_and_material_take_two_draw_calls_with_shadows()
    {
        var platform = Screen();
        using var h = new Harness.Harness(platform: platform);
        AddCamera();
        var blue = new Material("Blue", Color.Blue);
        for (int i = 0; i < 1000; i++)
            Figure(blue, i * 0.002f - 1f, shadow: true); // a row across the view, all at one distance
        h.Step();
        // The figures go out in one instanced call and their shadows in another, which gives 1000
        // + 1000 instances below.
        Assert.Equal(2, platform.Counters.DrawCalls); // figures + their blob shadows
        Assert.Equal(2000, platform.Counters.Instances);
        Assert.Single(RenderSystem.Of(h.World).Batches);
    }

    [Fact]
    public void Parts_of_figures_shown_as_pictures_or_out_of_view_wait_behind_the_drawn_ones_however_they_come_and_go()
    {
        var platform = Screen();
        using var h = new Harness.Harness(platform: platform);
        AddCamera();
        var blue = new Material("Blue", Color.Blue);
        List<MeshRenderer> parts = Enumerable.Range(0, 40).Select(i => Figure(blue, i * 0.05f - 1f)).ToList();
        h.Step();
        RenderBatch batch = Assert.Single(RenderSystem.Of(h.World).Batches);
        // The fixed seed repeats the same sequence of changes on every run, so a failure can be
        // reproduced.
        var random = new System.Random(7);
        for (int step = 0; step < 400; step++)
        {
            MeshRenderer part = parts[random.Next(parts.Count)];
            if (random.Next(5) == 0)
                part.Enabled = !part.Enabled; // leaves or joins the batch
            else
                part.SetOwnerState((FigureDetail)random.Next(3), culled: random.Next(4) == 0);

            Assert.Equal(parts.Count(p => p.Enabled), batch.Members.Count);
            // The batch keeps two rules after every change: a member's BatchIndex is its place in
            // the list, and the shown members fill the first Shown places. With 30 members and
            // Shown at 20, places 0 to 19 are drawn and 20 to 29 wait.
            for (int i = 0; i < batch.Members.Count; i++)
            {
                Assert.Equal(i, batch.Members[i].BatchIndex);
                Assert.Equal(i < batch.Shown, batch.Members[i].ShownByMain);
            }
            // A frame is drawn after steps 49, 99 and so on up to 399, eight in all. No part casts
            // a shadow, so instances equal the enabled parts that are shown.
            if (step % 50 == 49)
            {
                h.Step();
                Assert.Equal(parts.Count(p => p.Enabled && p.ShownByMain), platform.Counters.Instances);
            }
        }
    }

    [Fact]
    public void Switching_a_shadow_on_or_off_while_drawn_shows_in_the_next_frame()
    {
        var platform = Screen();
        using var h = new Harness.Harness(platform: platform);
        AddCamera();
        var blue = new Material("Blue", Color.Blue);
        MeshRenderer a = Figure(blue), b = Figure(blue, 0.5f, shadow: true);
        h.Step();
        // Two figures and the shadow of b make 3; turning on the shadow of a makes 4.
        Assert.Equal(3, platform.Counters.Instances);
        a.CastShadow = true;
        h.Step();
        Assert.Equal(4, platform.Counters.Instances);
        a.CastShadow = b.CastShadow = false;
        a.Enabled = false;
        a.CastShadow = true; // off the batch: counted again only when it joins it
        h.Step();
        // Only b is left, without a shadow. When a comes back it brings the shadow set while it
        // was off, so the count goes to two figures and one shadow, 3.
        Assert.Equal(1, platform.Counters.Instances);
        a.Enabled = true;
        h.Step();
        Assert.Equal(3, platform.Counters.Instances);
    }

    [Fact]
    public void Own_material_copies_the_shared_one_and_splits_only_that_renderer_off()
    {
        var platform = Screen();
        using var h = new Harness.Harness(platform: platform);
        AddCamera();
        var shared = new Material("Shared", Color.White);
        MeshRenderer a = Figure(shared), b = Figure(shared), c = Figure(shared);
        // Reading Material gives this renderer a copy of its own, which SharedMaterial then
        // returns too. Later reads return that same copy, so the colour change reaches neither b
        // nor c.
        a.Material.Color = Color.Red;
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(a.Material, a.Material);
        h.Step();
        // The renderer a stands alone with its copy while b and c share a batch. Assigning the
        // shared material again drops the copy and brings all three together.
        Assert.Equal(2, platform.Counters.Batches);
        a.SharedMaterial = shared;
        h.Step();
        Assert.Equal(1, platform.Counters.Batches);
        Assert.Equal(3, platform.Counters.Instances);
        Assert.NotNull(c);
    }

    [Fact]
    public void Changing_the_shared_colour_shows_on_every_renderer_that_uses_it()
    {
        using var h = new Harness.Harness(platform: Screen());
        var shared = new Material("Shared", Color.White);
        MeshRenderer a = Figure(shared), b = Figure(shared);
        // Going through SharedMaterial makes no copy, unlike Material, so the change is seen by b
        // at once.
        a.SharedMaterial!.Color = Color.Green;
        Assert.Equal(Color.Green, b.DrawnMaterial.Color);
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_renderers_leave_their_batch()
    {
        var platform = Screen();
        using var h = new Harness.Harness(platform: platform);
        AddCamera();
        var m = new Material("M", Color.White);
        MeshRenderer a = Figure(m), b = Figure(m), c = Figure(m);
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        h.Step();
        // Disabling the component and deactivating its object both take a renderer out, which
        // leaves c alone.
        Assert.Equal(1, platform.Counters.Instances);
        EngineObject.Destroy(c.SceneObject);
        h.Step(2);
        Assert.Equal(0, platform.Counters.DrawCalls);
        // A batch that loses its last member is removed from the list, not kept empty.
        Assert.Empty(RenderSystem.Of(h.World).Batches);
        a.Enabled = true;
        b.SceneObject.SetActive(true);
        h.Step();
        // The two switched-off renderers join again without being set up anew; the destroyed one
        // stays gone.
        Assert.Equal(2, platform.Counters.Instances);
    }

    [Fact]
    public void Changing_the_mesh_moves_the_renderer_to_another_batch()
    {
        using var h = new Harness.Harness(platform: Screen());
        var m = new Material("M", Color.White);
        MeshRenderer a = Figure(m), b = Figure(m);
        b.MeshKind = MeshKind.Sphere;
        // No step is needed, because setting the mesh kind moves the renderer straight away.
        Assert.Equal(2, RenderSystem.Of(h.World).Batches.Count);
        Assert.NotSame(a.Mesh, b.Mesh);
        // Mesh.Get returns the same object for the same kind and size. Batching depends on this,
        // since each renderer asks for its mesh on its own.
        Assert.Same(a.Mesh, Mesh.Get(MeshKind.Capsule, new Vector3(0.5f, 1f, 0.5f)));
    }

    [Fact]
    public void Labels_sprites_and_particles_are_drawn_once_each_and_hidden_ones_not_at_all()
    {
        var platform = Screen();
        using var h = new Harness.Harness(platform: platform);
        AddCamera();
        TextLabel shown = new SceneObject("Shown").AddComponent<TextLabel>();
        shown.Text = "x2";
        TextLabel faded = new SceneObject("Faded").AddComponent<TextLabel>();
        faded.Text = "12";
        // Full transparency is what hides this label, as it is enabled and has a text.
        faded.Color = Color.White.WithAlpha(0f);
        new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        ParticleSystem p = new SceneObject("Burst").AddComponent<ParticleSystem>();
        p.Emit(10);
        h.Step();
        Assert.Equal(1, platform.Counters.Texts3D);
        Assert.Equal(1, platform.Counters.Sprites3D);
        Assert.Equal(10, platform.Counters.Particles);
        // One text, one sprite and one call for all ten particles.
        Assert.Equal(3, platform.Counters.DrawCalls);
    }

    [Fact]
    public void Text_seen_from_behind_is_turned_round_so_it_never_reads_mirrored()
    {
        using var h = new Harness.Harness();
        TextLabel label = new SceneObject("Label").AddComponent<TextLabel>();
        label.Transform.Position = new Vector3(0f, 2f, 0f);
        Matrix4x4 front = label.DrawMatrix(new Vector3(0f, 2f, -10f));
        Matrix4x4 back = label.DrawMatrix(new Vector3(0f, 2f, 10f));
        // The viewer at z -10 is on the readable side, so the label's x axis stays as it is. From
        // z 10 the label gets a half turn and the axis points to -1.
        Assert.Equal(1f, Vector3.TransformNormal(Vector3.UnitX, front).X, 4);
        Assert.Equal(-1f, Vector3.TransformNormal(Vector3.UnitX, back).X, 4);
    }
}
