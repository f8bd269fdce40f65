/*
 * Checks how figures are drawn in full, in simpler form or as an impostor picture, depending on
 * their height on screen, the crowd budgets and whether they are in view. World sets up a harness
 * with a main camera, Figure spawns a figure at a given distance, and a Step makes the engine
 * choose the detail that is then read from CurrentDetail and the platform's counters.
 * ImpostorDevice records the calls where counts are not enough. Further tests cover posing: which
 * bones move while a figure is a picture or out of view, and how it catches up when it is shown in
 * full again.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class FigureDetailTests
{
    /// <summary>Counts like the headless device and keeps each impostor call.</summary>
    private sealed class ImpostorDevice : NullRenderDevice
    {
        public readonly List<(FigureShape Shape, Impostor[] Impostors)> Calls = new();
        public readonly HashSet<FigureShape> Prepared = new();
        public int MeshInstances;
        /// <summary>
        /// Adds up instances and not calls, so the total does not depend on how the meshes are
        /// batched.
        /// </summary>
        public override void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> transforms, bool softEdge) => MeshInstances += transforms.Length;
        public override void PrepareImpostors(FigureShape shape, Light? light) => Prepared.Add(shape);
        /// <summary>
        /// The span is only valid during the call, so its contents are copied to be examined
        /// afterwards.
        /// </summary>
        public override void DrawImpostors(FigureShape shape, ReadOnlySpan<Impostor> impostors) => Calls.Add((shape, impostors.ToArray()));
    }

    private static Harness.Harness World(out HeadlessPlatform platform)
    {
        platform = new HeadlessPlatform(540, 960);
        var h = new Harness.Harness(platform: platform);
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        // Far enough that the distant figures in these tests change detail instead of being cut
        // off by the far plane.
        camera.AddComponent<Camera>().FarClipPlane = 2000f;
        return h;
    }

    private static FigureRenderer Figure(Harness.Harness h, float z, float x = 0f)
    {
        SceneObject figure = h.Spawn("Figure");
        // Lowered by half the figure's height of 1.6, so that its middle is level with the camera
        // at the origin.
        figure.Transform.Position = new Vector3(x, -0.8f, z);
        return figure.GetComponent<FigureRenderer>()!;
    }

    /// <summary>
    /// The current detail matters because each threshold has a margin on both sides. Around 90
    /// pixels, Full holds at 85 and drops at 75, while Simple holds at 95 and rises at 105. Around
    /// 42, Simple holds at 40 and drops at 35, while Impostor holds at 45 and rises at 50. In
    /// between, a height such as 85 can mean either detail.
    /// </summary>
    [Theory]
    [InlineData(FigureDetail.Full, 100f, FigureDetail.Full)]
    [InlineData(FigureDetail.Full, 85f, FigureDetail.Full)] // below 90 but within the margin
    [InlineData(FigureDetail.Full, 75f, FigureDetail.Simple)]
    [InlineData(FigureDetail.Simple, 95f, FigureDetail.Simple)]
    [InlineData(FigureDetail.Simple, 105f, FigureDetail.Full)]
    [InlineData(FigureDetail.Simple, 40f, FigureDetail.Simple)]
    [InlineData(FigureDetail.Simple, 35f, FigureDetail.Impostor)]
    [InlineData(FigureDetail.Impostor, 45f, FigureDetail.Impostor)]
    [InlineData(FigureDetail.Impostor, 50f, FigureDetail.Simple)]
    [InlineData(FigureDetail.Impostor, 500f, FigureDetail.Full)] // a cut to a close-up settles at once
    [InlineData(FigureDetail.Full, 2f, FigureDetail.Impostor)]
    public void A_figure_changes_detail_only_once_its_height_is_well_past_a_threshold(FigureDetail current, float pixels, FigureDetail expected) =>
        Assert.Equal(expected, FigureRenderer.Choose(current, pixels, fullDetailPixels: 90f, impostorPixels: 42f));

    // Seen by a 60 degree camera on a 960 pixel tall screen, the figure (1.6 units tall) is about 1330 / z pixels tall.
    [Theory]
    [InlineData(5f, FigureDetail.Full)]
    [InlineData(37f, FigureDetail.Simple)]
    [InlineData(80f, FigureDetail.Impostor)]
    public void A_figure_is_drawn_in_full_near_simpler_further_and_as_a_picture_far_away(float z, FigureDetail expected)
    {
        using Harness.Harness h = World(out HeadlessPlatform platform);
        FigureRenderer figure = Figure(h, z);
        h.Step();
        // The three distances give heights of about 266, 36 and 17 pixels, one for each detail.
        Assert.Equal(expected, figure.CurrentDetail);
        int bodyParts = figure.BodyParts.Count;
        // A picture replaces the whole body, so it counts as one impostor, and the shadow is then
        // the only mesh instance left.
        Assert.Equal(expected == FigureDetail.Impostor ? 1 : 0, platform.Counters.Impostors);
        // The shadow disc is not part of the body: it is drawn at every detail.
        Assert.Equal(expected == FigureDetail.Impostor ? 1 : bodyParts + 1, platform.Counters.Instances);
    }

    [Fact]
    public void In_a_crowd_past_the_budgets_only_the_tallest_figures_keep_their_parts_and_the_nearest_are_drawn_in_full()
    {
        using Harness.Harness h = World(out HeadlessPlatform platform);
        RenderSystem rs = RenderSystem.Of(h.World);
        // The full budget is the smaller because figures in full detail also count against the
        // detailed one: 5 in full leave room for 10 simple ones.
        rs.FullFigureBudget = 5;
        rs.DetailedFigureBudget = 15;
        // A column of 40 figures from 4 to 24 units away: every one tall enough for full detail on its own.
        var figures = Enumerable.Range(0, 40).Select(i => Figure(h, 4f + i * 0.5f)).ToList();
        h.Step(30); // the budget thresholds ease in over a few frames

        int full = figures.Count(f => f.CurrentDetail == FigureDetail.Full);
        int parts = figures.Count(f => f.CurrentDetail != FigureDetail.Impostor);
        // The margin against flicker may hold a few figures below a budget, never above it.
        Assert.InRange(full, 3, 5);
        Assert.InRange(parts, 11, 15);
        // Only the clear cases are tied to a detail: the first three are nearest, and those from
        // the twentieth on are 14 units away or more. Figures near a budget's edge may fall either
        // way.
        Assert.All(figures.Take(3), f => Assert.Equal(FigureDetail.Full, f.CurrentDetail));
        Assert.All(figures.Skip(20), f => Assert.Equal(FigureDetail.Impostor, f.CurrentDetail));
        Assert.Equal(40 - parts, platform.Counters.Impostors);

        // With room for everyone the whole column returns to full detail, which shows that the
        // budgets, not the distance, had held it back. Even the last, 23.5 units away, is about 57
        // pixels tall.
        rs.FullFigureBudget = rs.DetailedFigureBudget = 100;
        h.Step(30);
        Assert.All(figures, f => Assert.Equal(FigureDetail.Full, f.CurrentDetail));
    }

    [Fact]
    public void A_figure_pacing_about_a_threshold_keeps_its_detail()
    {
        using Harness.Harness h = World(out _);
        FigureRenderer figure = Figure(h, 55f);
        h.Step();
        // Whatever detail the first frame settles on is the reference; the test only demands that
        // it does not change.
        FigureDetail first = figure.CurrentDetail;
        for (int i = 0; i < 20; i++)
        {
            // About 24 pixels tall, a pixel or two either way of the picture threshold.
            figure.Transform.Position = figure.Transform.Position with { Z = i % 2 == 0 ? 53f : 57.5f };
            h.Step();
            Assert.Equal(first, figure.CurrentDetail);
        }
    }

    [Fact]
    public void Far_figures_built_alike_share_one_picture_in_one_call_each_tinted_by_its_own_material()
    {
        using Harness.Harness h = World(out _);
        var enemy = new Material("Enemy", Color.Red) { Glossiness = 0.35f };
        // Set apart in x so that each impostor can be told by its position, and spawned out of
        // depth order so that the sorting is really tested.
        FigureRenderer a = Figure(h, 80f, -4f), b = Figure(h, 90f), c = Figure(h, 85f, 4f);
        c.SharedMaterial = enemy;
        var device = new ImpostorDevice();
        // The step comes first, as it brings the world up to date; the drawer then draws that same
        // world once more into the recording device.
        h.Step();
        new SceneDrawer().Draw(h.World, device);

        (FigureShape shape, Impostor[] impostors) = Assert.Single(device.Calls);
        // The one shape is prepared as well as drawn, and three figures with two materials still
        // share it.
        Assert.Equal(new[] { shape }, device.Prepared);
        Assert.Equal(3, impostors.Length);
        Assert.Equal(a.SharedMaterial!.Color, impostors.First(i => i.Centre.X < -1f).Tint);
        Assert.Equal(Color.Red, impostors.First(i => i.Centre.X > 1f).Tint);
        Assert.Equal(new[] { 80f, 85f, 90f }, impostors.Select(i => MathF.Round(i.Centre.Z)).ToArray()); // nearest first
        Assert.Equal(3, device.MeshInstances); // three shadows and nothing of the bodies
        // A shape needs both kinds of part: tinted ones take the colour of the figure's material,
        // the others keep their own.
        Assert.Contains(shape.Parts, p => p.Tinted);
        Assert.Contains(shape.Parts, p => !p.Tinted);
    }

    [Fact]
    public void Figures_out_of_view_are_not_drawn_at_all()
    {
        using Harness.Harness h = World(out HeadlessPlatform platform);
        // One is behind the camera, the other 60 units aside at depth 10, where the view reaches
        // only about 3 units sideways.
        FigureRenderer behind = Figure(h, -10f), aside = Figure(h, 10f, 60f);
        h.Step();
        Assert.True(behind.IsCulled && aside.IsCulled);
        // Zero instances means that the shadows are left out along with the bodies.
        Assert.Equal(0, platform.Counters.Instances + platform.Counters.Impostors);
    }

    [Fact]
    public void A_picture_shows_the_rest_pose_whatever_pose_the_figure_is_in()
    {
        using Harness.Harness h = World(out _);
        FigureRenderer near = Figure(h, 80f);
        Figure rig = near.GetComponent<Figure>()!;
        Transform arm = rig.GetBone(FigureBone.ArmLeft)!;
        MeshRenderer sleeve = arm.SceneObject.GetComponentInChildren<MeshRenderer>()!;
        // Taken before the arm is turned. Multiplying by the inverse of the model's matrix removes
        // the figure's place in the world and leaves the sleeve's placement relative to the model.
        Matrix4x4 rest = sleeve.Transform.LocalToWorldMatrix * Inverse(rig.GetBone(FigureBone.Model)!.LocalToWorldMatrix);
        arm.LocalRotation = Rotation.Euler(70f, 0f, 30f);

        Assert.Equal(rest, rig.RestPlacement(sleeve.Transform, rig.GetBone(FigureBone.Model)!));
        // Proves that the turned arm did move the sleeve, so the match above cannot come from an
        // unchanged pose.
        Assert.NotEqual(rest, sleeve.Transform.LocalToWorldMatrix * Inverse(rig.GetBone(FigureBone.Model)!.LocalToWorldMatrix));
    }

    private static Matrix4x4 Inverse(Matrix4x4 m)
    {
        // Turns the out parameter into a return value for use inside expressions; m has to be
        // invertible.
        Matrix4x4.Invert(m, out Matrix4x4 inverse);
        return inverse;
    }

    [Fact]
    public void A_figure_drawn_as_a_picture_moves_only_its_model_and_its_limbs_catch_up_the_frame_it_shows_again()
    {
        using Harness.Harness h = World(out _);
        FigureRenderer figure = Figure(h, 80f);
        Figure rig = figure.GetComponent<Figure>()!;
        figure.GetComponent<Animator>()!.SetFloat("Velocity", 1f);
        Transform arm = rig.GetBone(FigureBone.ArmLeft)!, model = rig.GetBone(FigureBone.Model)!;
        // A bone's local rotation is its rest rotation times the pose rotation, so multiplying by
        // the inverse of the pose gives the rest back. It is worked out before the first step,
        // while the two still belong together.
        Quaternion rest = Quaternion.Normalize(arm.LocalRotation * Quaternion.Inverse(rig.CurrentPose.Rotations[(int)FigureBone.ArmLeft]));
        h.Step();
        Assert.Equal(FigureDetail.Impostor, figure.CurrentDetail);
        Quaternion left = arm.LocalRotation;
        Vector3 bob = model.LocalPosition;
        // The animation keeps running during this quarter second: the model bone bobs, but the arm
        // must stay exactly as it was.
        h.StepSeconds(0.25f);
        Assert.Equal(left, arm.LocalRotation);
        Assert.NotEqual(bob, model.LocalPosition);

        // At 5 units the figure is about 266 pixels tall, so one step takes it straight from
        // picture to full detail.
        figure.Transform.Position = figure.Transform.Position with { Z = 5f };
        h.Step();

        Assert.Equal(FigureDetail.Full, figure.CurrentDetail);
        // Rebuilds the expected arm rotation from the rest and the current pose. The limb has to
        // match it in the very frame it is shown again, not a frame later.
        Quaternion posed = Quaternion.Normalize(rest * rig.CurrentPose.Rotations[(int)FigureBone.ArmLeft]);
        Assert.True(Rotation.Angle(posed, arm.LocalRotation) < 0.01f, $"{Rotation.Angle(posed, arm.LocalRotation)} degrees off the pose");
        // Without a real change of angle, an arm that was never updated could pass the check
        // above.
        Assert.True(Rotation.Angle(left, arm.LocalRotation) > 1f, "the run swings the arm");
    }

    [Fact]
    public void A_figure_out_of_view_keeps_still_and_is_posed_the_frame_it_comes_back()
    {
        using Harness.Harness h = World(out _);
        FigureRenderer figure = Figure(h, -10f);
        Figure rig = figure.GetComponent<Figure>()!;
        figure.GetComponent<ClipPlayer>()!.Play("Moving");
        Transform model = rig.GetBone(FigureBone.Model)!;
        // Lets the culling take effect before the position is noted; from then on even the model
        // bone must not move, unlike that of a figure drawn as a picture.
        h.Step(2);
        Assert.True(figure.IsCulled);
        Vector3 still = model.LocalPosition;
        h.StepSeconds(0.2f);
        Assert.Equal(still, model.LocalPosition);

        figure.Transform.Position = figure.Transform.Position with { Z = 5f };
        h.Step();

        Assert.False(figure.IsCulled);
        // The model bone must sit at the offset of the current pose in the frame of its return,
        // not at the one it was left with.
        Assert.Equal(rig.CurrentPose.Offsets[(int)FigureBone.Model], model.LocalPosition);
        Assert.NotEqual(still, model.LocalPosition);
    }

    /// <summary>
    /// The index is row * 8 + column. A column covers 45 degrees of yaw, with -90 counting as 270
    /// and so giving 6, and the rows here are 30 degrees of elevation apart. Yaw 45 at elevation 30
    /// is thus 1 * 8 + 1 = 9.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 20f, 0)] // facing away from the camera, seen from low down
    [InlineData(180f, 0f, 20f, 4)] // facing the camera
    [InlineData(90f, 0f, 20f, 2)]
    [InlineData(-90f, 0f, 20f, 6)]
    [InlineData(0f, 30f, 20f, 8)] // seen from higher up: the next row
    [InlineData(0f, 60f, 20f, 16)]
    [InlineData(45f, 30f, 20f, 9)]
    public void The_picture_shown_follows_the_figure_turn_and_how_steeply_it_is_seen(float yaw, float elevation, float distance, int view)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f));
        float e = elevation * MathF.PI / 180f;
        // Points from the camera to the figure, so a higher viewpoint gives a downward look. It
        // has a length of 20, so the choice must depend on its direction only.
        var look = new Vector3(0f, -MathF.Sin(e), MathF.Cos(e)) * distance;
        Assert.Equal(view, FigureShape.ViewIndex(forward, look));
    }
}
