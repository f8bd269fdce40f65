/*
 * Checks how the camera controller poses its anchor, follows a target and judges what is visible,
 * on a small rig spawned into a harness. Focus and UnFocus move the anchor between the play pose
 * and a focus pose, while following moves the root, so a test reads rig.Anchor or rig.Root
 * depending on which it is about. Tweens, delayed callbacks and following advance only with
 * harness steps; immediate focusing and Initialize act within the call itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Engine.Tweening;
using Source.Camera;

namespace Source.Tests.Camera;

public sealed class CameraControllerTests
{
    /// <summary>
    /// Index 0 is the pose the other tests focus on; -1 and 1 are its nearest neighbours without
    /// one, and 7 lies far outside.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    [InlineData(7, false)]
    public void A_focus_without_a_pose_does_nothing_and_drops_its_callback(int index, bool immediately)
    {
        using var harness = new Harness();
        CameraRig rig = CameraRig.Spawn();
        int calls = 0;
        rig.Controller.Focus(index, immediately, () => calls++);
        // Waiting past the focus time also catches a callback that is merely late.
        harness.StepSeconds(CameraRig.FocusTime + 0.2f);
        Assert.Equal(0, calls);
        Assert.Equal(CameraRig.PlayPosition, rig.Anchor.LocalPosition);
    }

    [Fact]
    public void An_immediate_focus_poses_the_anchor_recentres_the_camera_and_calls_back_at_once()
    {
        using var harness = new Harness();
        CameraRig rig = CameraRig.Spawn();
        // The camera is knocked off its anchor first, so the zero local pose checked below can
        // only come from the focus.
        rig.Camera.LocalPosition = new Vector3(0.3f, -0.2f, 0.1f);
        rig.Camera.LocalRotation = Rotation.Euler(5f, 0f, 0f);
        int calls = 0;
        rig.Controller.Focus(0, true, () => calls++);
        // No step has run, so the callback and the pose have to be applied inside the Focus call.
        Assert.Equal(1, calls);
        Assert.Equal(CameraRig.FocusPosition, rig.Anchor.LocalPosition);
        AssertNear(new Vector3(27f, 0f, 0f), rig.Anchor.LocalEulerAngles);
        Assert.Equal(Vector3.Zero, rig.Camera.LocalPosition);
        Assert.Equal(Quaternion.Identity, rig.Camera.LocalRotation);
    }

    [Fact]
    public void A_tweened_focus_arrives_after_the_focus_time_and_calls_back_then()
    {
        using var harness = new Harness();
        CameraRig rig = CameraRig.Spawn();
        int calls = 0;
        rig.Controller.Focus(0, false, () => calls++);
        harness.StepSeconds(CameraRig.FocusTime * 0.5f);
        Assert.Equal(0, calls);
        Assert.NotEqual(CameraRig.PlayPosition, rig.Anchor.LocalPosition);
        Assert.NotEqual(CameraRig.FocusPosition, rig.Anchor.LocalPosition);
        // The extra 0.05 s carries the time safely past the end, so rounding to whole frames
        // cannot leave the tween a step short.
        harness.StepSeconds(CameraRig.FocusTime * 0.5f + 0.05f);
        Assert.Equal(1, calls);
        AssertNear(CameraRig.FocusPosition, rig.Anchor.LocalPosition);
        AssertNear(new Vector3(27f, 0f, 0f), rig.Anchor.LocalEulerAngles);
    }

    [Fact]
    public void A_new_focus_kills_the_running_tween_but_both_callbacks_come_on_time()
    {
        using var harness = new Harness();
        CameraRig rig = CameraRig.Spawn();
        var calls = new List<string>();
        rig.Controller.Focus(0, false, () => calls.Add("focus"));
        harness.StepSeconds(CameraRig.FocusTime * 0.5f);
        TweenSystem tweens = harness.World.FindSystem<TweenSystem>()!;
        Assert.Equal(2, tweens.ActiveCount);
        rig.Controller.UnFocus(() => calls.Add("unfocus"));
        // The count is still two because the new tweens have replaced the running ones; side by
        // side they would make four.
        Assert.Equal(2, tweens.ActiveCount);
        // This ends just past one focus time after Focus but only about half of one after UnFocus,
        // so the first callback is due although its tween was killed, and the second is not.
        harness.StepSeconds(CameraRig.FocusTime * 0.5f + 0.05f);
        Assert.Equal(new[] { "focus" }, calls);
        // The anchor has to be on its way back, not at the focus pose whose callback has just
        // come.
        Assert.True(Vector3.Distance(CameraRig.FocusPosition, rig.Anchor.LocalPosition) > 0.5f, $"anchor at {rig.Anchor.LocalPosition}");
        harness.StepSeconds(CameraRig.FocusTime * 0.5f);
        Assert.Equal(new[] { "focus", "unfocus" }, calls);
        AssertNear(CameraRig.PlayPosition, rig.Anchor.LocalPosition);
        AssertNear(new Vector3(33f, 0f, 0f), rig.Anchor.LocalEulerAngles);
    }

    [Fact]
    public void A_later_initialize_keeps_the_first_default_pose_kills_the_tweens_and_snaps_the_rig_to_its_target()
    {
        using var harness = new Harness();
        CameraRig rig = CameraRig.Spawn();
        rig.Controller.Focus(0, true, null);
        rig.Controller.UnFocus(null);
        harness.StepSeconds(CameraRig.FocusTime * 0.5f);
        Vector3 halfway = rig.Anchor.LocalPosition;
        rig.Leader.Position = new Vector3(1f, 2f, 30f);

        rig.Controller.Initialize();
        // With a whole focus time passing, a tween that survived Initialize would have carried the
        // anchor away from the halfway point.
        harness.StepSeconds(CameraRig.FocusTime);

        Assert.Equal(halfway, rig.Anchor.LocalPosition);
        Assert.Equal(new Vector3(1f, 2f, 30f), rig.Root.Position);
        // Had the second Initialize taken the halfway pose as the default, this would end there
        // and not at the play position.
        rig.Controller.UnFocus(null);
        harness.StepSeconds(CameraRig.FocusTime + 0.05f);
        AssertNear(CameraRig.PlayPosition, rig.Anchor.LocalPosition);
    }

    [Fact]
    public void The_offset_to_the_target_is_captured_at_the_first_level_only()
    {
        using var harness = new Harness();
        CameraRig rig = CameraRig.Spawn(leader: new Vector3(0f, 0f, -4f));
        var next = new SceneObject("Next Leader");
        next.Transform.Position = new Vector3(2f, 0f, 50f);
        rig.Controller.SetTarget(next.Transform);
        rig.Controller.Initialize();
        // The rig starts at z = 0 with its leader at -4, an offset of +4, so a target at 50 puts
        // it at 54. Capturing the offset again would have left the rig where it stood.
        Assert.Equal(new Vector3(2f, 0f, 54f), rig.Root.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rig_follows_its_target_only_while_active(bool active)
    {
        using var harness = new Harness();
        CameraRig rig = CameraRig.Spawn();
        rig.Controller.Activate(active);
        rig.Leader.Position = new Vector3(1.5f, 0.5f, 12f);
        harness.Step(3);
        Assert.Equal(active, rig.Controller.IsActive);
        Assert.Equal(active ? rig.Leader.Position : Vector3.Zero, rig.Root.Position);
    }

    [Fact]
    public void Without_a_target_the_rig_stays_where_it_is()
    {
        using var harness = new Harness();
        CameraRig rig = CameraRig.Spawn();
        rig.Controller.Activate(true);
        rig.Leader.Position = new Vector3(0f, 0f, 5f);
        harness.Step();
        // The rig has already followed to z = 5, so it has to stay there and neither return to its
        // start nor go on to 40.
        rig.Controller.SetTarget(null);
        rig.Leader.Position = new Vector3(0f, 0f, 40f);
        harness.Step(3);
        Assert.Equal(new Vector3(0f, 0f, 5f), rig.Root.Position);
    }

    /// <summary>
    /// x and y run from 0 to 1 across the view, and z is the distance in front of the camera. The
    /// values 0.999 and 1.001 lie just inside and just outside an edge; a z of -10 is behind the
    /// camera and 0 is level with it.
    /// </summary>
    public static TheoryData<Vector3, bool> ViewportPoints => new()
    {
        { new Vector3(0.5f, 0.5f, 10f), true },
        { new Vector3(0.999f, 0.001f, 10f), true },
        { new Vector3(1.001f, 0.5f, 10f), false },
        { new Vector3(-0.001f, 0.5f, 10f), false },
        { new Vector3(0.5f, 1.001f, 10f), false },
        { new Vector3(0.5f, -0.001f, 10f), false },
        { new Vector3(0.5f, 0.5f, -10f), false },
        { new Vector3(0.5f, 0.5f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(ViewportPoints))]
    public void Visible_means_strictly_inside_the_view_and_in_front(Vector3 viewport, bool visible)
    {
        using var harness = new Harness();
        CameraRig rig = CameraRig.Spawn();
        var target = new SceneObject("Target");
        // Placing the target through the camera's own mapping keeps the cases independent of the
        // rig's pose and field of view.
        target.Transform.Position = rig.Controller.Camera!.ViewportToWorldPoint(viewport);
        Assert.Equal(visible, rig.Controller.IsVisible(target));
    }

    /// <summary>
    /// Compares by distance, because tweened positions and angles read back from a rotation carry
    /// small rounding errors that an exact comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
