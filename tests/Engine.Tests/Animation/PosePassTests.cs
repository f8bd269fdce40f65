/*
 * Tests the pass that poses all figures in a frame, partly on worker threads. It must pick up
 * changes made during the same frame's tick, leave world positions in agreement with the new local
 * poses, and spare figures that are switched off. Tests on sharing out the work build dozens of
 * figures, and PoseChanger supplies the changes.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public sealed class PosePassTests : IDisposable
{
    private readonly Harness.Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Builds a rig with a changer on its root. The offset is where the changer's frame count
    /// starts, so figures with different offsets run through its pattern out of step.
    /// </summary>
    private static (Figure Figure, PoseChanger Changer) Changed(bool inTick, bool applyAtOnce, int offset)
    {
        (Figure figure, Animator animator, ClipPlayer player) = FigureFixture.Build();
        PoseChanger changer = figure.SceneObject.AddComponent<PoseChanger>();
        (changer.Animator, changer.Player, changer.Figure) = (animator, player, figure);
        (changer.InTick, changer.ApplyAtOnce, changer.Frame) = (inTick, applyAtOnce, offset);
        return (figure, changer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_a_tick_asks_of_the_players_shows_in_the_same_frame_as_if_asked_before_it(bool applyAtOnce)
    {
        // Enough figures for the pass to share them out; each changed in its tick beside a twin given the same change
        // one frame ahead in its late tick, so both have it when the frame's animation runs.
        var pairs = new List<(Figure Changed, Figure Twin)>();
        // The changer's longest cycle is 40 frames, so offsets 0 to 39 put one pair at each point
        // of it in every frame: there is always a pair starting Victory and another fading to
        // Motion.
        for (int i = 0; i < 40; i++)
        {
            (Figure twin, PoseChanger ahead) = Changed(false, false, i);
            // Puts the twin one count ahead. Twin 0 stands at 1 before the first step, and its
            // partner reaches 1 in its first tick, so both are posed at 1. The twin then moves to
            // 2 in its late tick, ready for the next frame.
            ahead.Change();
            pairs.Add((Changed(true, applyAtOnce, i).Figure, twin));
        }

        for (int frame = 0; frame < 90; frame++)
        {
            _h.Step();
            foreach ((Figure changed, Figure twin) in pairs)
                for (int b = 0; b < FigurePose.BoneCount; b++)
                {
                    // Exact equality, with no tolerance: asking during the tick must lead to the
                    // same arithmetic as asking before it.
                    Assert.Equal(twin.CurrentPose.Rotations[b], changed.CurrentPose.Rotations[b]);
                    Assert.Equal(twin.CurrentPose.Offsets[b], changed.CurrentPose.Offsets[b]);
                    Assert.Equal(twin.CurrentPose.Scales[b], changed.CurrentPose.Scales[b]);
                }
        }
        Assert.Empty(_h.LogLines.Lines);
    }

    // The pass sets bones on worker threads under one tick of the pose clock: world placements read after it, and
    // cached before it, must follow the bones' new local poses.
    [Fact]
    public void Bones_set_by_the_pass_are_found_where_their_local_poses_put_them()
    {
        var figures = new List<Figure>();
        for (int i = 0; i < 60; i++)
        {
            (Figure figure, Animator animator, _) = FigureFixture.Build();
            animator.SetFloat("Velocity", 1.2f);
            // Spaced one unit apart, so a position taken from the wrong figure would be far
            // outside the tolerance.
            figure.Transform.Position = new Vector3(i, 0f, 0f);
            figures.Add(figure);
        }
        for (int frame = 0; frame < 30; frame++)
        {
            _h.Step();
            foreach (Figure f in figures)
            {
                Transform arm = f.GetBone(FigureBone.ArmLeft)!;
                Vector3 expected = Vector3.Transform(Vector3.Zero, Composed(arm));
                Assert.True(Vector3.Distance(expected, arm.Position) < 1e-4f, $"frame {frame}: {arm.Position} instead of {expected}");
            }
        }
        Assert.Empty(_h.LogLines.Lines);

        static Matrix4x4 Composed(Transform t)
        {
            // System.Numerics multiplies row vectors from the left, so scale comes first, then
            // rotation, then translation, and the parent's matrix goes on the right. Only local
            // values are read, which keeps the result independent of the world positions being
            // tested.
            Matrix4x4 m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            return t.Parent is { } parent ? m * Composed(parent) : m;
        }
    }

    [Fact]
    public void A_switched_off_figure_keeps_its_bones_while_its_players_run_on()
    {
        (Figure off, Animator animator, _) = FigureFixture.Build();
        animator.SetFloat("Velocity", 1.2f);
        _h.Step(5);
        // Only the figure is switched off. Its animator and clip player stay enabled and must
        // neither move the bones nor log anything.
        off.Enabled = false;
        Transform arm = off.GetBone(FigureBone.ArmLeft)!;
        Quaternion held = arm.LocalRotation;

        _h.Step(30);

        Assert.Equal(held, arm.LocalRotation);
        Assert.Empty(_h.LogLines.Lines);
    }
}
