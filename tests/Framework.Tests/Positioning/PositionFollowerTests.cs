/*
 * Checks how PositionFollower turns its target's movement into its own position. A typical test
 * opens a Harness, spawns target and follower through FollowerRig, moves the target and steps the
 * harness, because an active follower moves on a step and not when the target is assigned. The
 * follower takes its offset when it is spawned, so the starting positions passed to Spawn decide
 * the expected values. SetPositionImmediately and ResetState are checked without a step after
 * them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Framework.Utils.Math;
using Framework.Utils.Positioning;

namespace Framework.Tests.Positioning;

public sealed class PositionFollowerTests
{
    private const string FollowAll = "\"_followX\":true,\"_followY\":true,\"_followZ\":true";

    /// <summary>
    /// The rows fit an anchor that shifts by one dead zone when the target is further from it than
    /// that, while the follower goes to the target itself for that step. With size 2, target 1
    /// leaves the follower at 0; 2.5 puts it at 2.5 and the anchor at 2; 3 is then within 2 of the
    /// anchor, so the follower returns to 2. Size 0 follows exactly.
    /// </summary>
    [Theory]
    [InlineData(2f, new[] { 0f, 1f, 2.5f, 3f }, new[] { 0f, 0f, 2.5f, 2f })]
    [InlineData(2f, new[] { 0f, -3f, -2f, 1f }, new[] { 0f, -3f, -2f, 1f })]
    [InlineData(0f, new[] { 0f, 1f, 2.5f, 3f }, new[] { 0f, 1f, 2.5f, 3f })]
    public void DeadZoneTrailsTheTargetByItsSize(float deadZone, float[] targetX, float[] expectedX)
    {
        using var harness = new Harness();
        var (target, follower) = FollowerRig.Spawn<PositionFollower>($"{FollowAll},\"_xDeadZone\":{deadZone}");
        for (int i = 0; i < targetX.Length; i++)
        {
            target.Position = new Vector3(targetX[i], 0f, 0f);
            harness.Step();
            Assert.Equal(expectedX[i], follower.Transform.Position.X, 5);
        }
    }

    /// <summary>
    /// The offset is follower minus target at spawn: (0,5,-10) - (1,0,0) = (-1,5,-10). Added to the
    /// moved target (3,1,20) it gives (2,6,10).
    /// </summary>
    [Fact]
    public void InitCapturesTheOffsetAndActivates()
    {
        using var harness = new Harness();
        var (target, follower) = FollowerRig.Spawn<PositionFollower>(FollowAll, follower: new Vector3(0f, 5f, -10f), target: new Vector3(1f, 0f, 0f));
        Assert.True(follower.IsActive);
        target.Position = new Vector3(3f, 1f, 20f);
        harness.Step();
        Assert.Equal(new Vector3(2f, 6f, 10f), follower.Transform.Position);
    }

    /// <summary>
    /// The X offset is 0, so target X meets the range 0 to 10 directly: 12 becomes 10, -3 becomes 0
    /// and 4 passes through. Y and Z are not switched on, so the large target moves there must
    /// leave 7 and 0 alone.
    /// </summary>
    [Theory]
    [InlineData(12f, 10f)]
    [InlineData(-3f, 0f)]
    [InlineData(4f, 4f)]
    public void FollowedAxesAreClampedAndOthersKeepTheirCoordinate(float targetX, float expectedX)
    {
        using var harness = new Harness();
        var (target, follower) = FollowerRig.Spawn<PositionFollower>(
            "\"_followX\":true,\"_xMinMaxValue\":{\"Min\":0,\"Max\":10}", follower: new Vector3(0f, 7f, 0f));
        target.Position = new Vector3(targetX, 50f, -50f);
        harness.Step();
        Assert.Equal(new Vector3(expectedX, 7f, 0f), follower.Transform.Position);
    }

    [Fact]
    public void UnsmoothedFollowerDoesNotRewriteAStillTarget()
    {
        using var harness = new Harness();
        var (target, follower) = FollowerRig.Spawn<PositionFollower>(FollowAll);
        target.Position = new Vector3(1f, 0f, 0f);
        harness.Step();
        // The step before this has used up the target's move. With the target now still, a
        // position written from outside must survive further steps.
        follower.Transform.Position = new Vector3(9f, 9f, 9f);
        harness.Step(3);
        Assert.Equal(new Vector3(9f, 9f, 9f), follower.Transform.Position);
    }

    [Fact]
    public void SmoothedFollowerRestartsFromRestAfterReactivation()
    {
        using var harness = new Harness();
        var (target, follower) = FollowerRig.Spawn<PositionFollower>($"{FollowAll},\"_moveSmoothing\":0.5");
        target.Position = new Vector3(10f, 0f, 0f);
        harness.Step();
        float first = follower.Transform.Position.X;
        harness.Step();
        // From rest, the second step must cover more ground than the first, which holds only if
        // velocity is carried between steps.
        Assert.True(follower.Transform.Position.X - first > first, "the carried velocity speeds the approach up");

        follower.Activate(false);
        // Back at the starting point, the next active step has the same distance to cover as the
        // very first one. An equal result then shows that no old velocity was kept.
        follower.Transform.Position = Vector3.Zero;
        harness.Step();
        Assert.Equal(Vector3.Zero, follower.Transform.Position);

        follower.Activate(true);
        harness.Step();
        Assert.Equal(first, follower.Transform.Position.X, 5);
    }

    /// <summary>
    /// The bound is checked after every step because an overshoot that later settles back would not
    /// show in the final position.
    /// </summary>
    [Fact]
    public void SmoothingReachesTheTargetWithoutOvershoot()
    {
        using var harness = new Harness();
        var (target, follower) = FollowerRig.Spawn<PositionFollower>($"{FollowAll},\"_moveSmoothing\":0.2");
        target.Position = new Vector3(10f, 0f, 0f);
        for (int i = 0; i < 240; i++)
        {
            harness.Step();
            Assert.True(follower.Transform.Position.X <= 10f);
        }
        Assert.Equal(10f, follower.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 60f, 0.5f)]
    [InlineData(1f / 120f, 2f)]
    public void SmoothingFollowsRealTimeWhateverTheFrameRateOrTimeScale(float frame, float timeScale)
    {
        float reference = HalfSecondApproach(1f / 60f, 1f);
        // Guards the comparison: a follower that never moved, or had already arrived, would give
        // equal results at any frame rate.
        Assert.InRange(reference, 3f, 9f);
        Assert.InRange(HalfSecondApproach(frame, timeScale), reference - 0.02f, reference + 0.02f);
    }

    /// <summary>Where a follower smoothing towards x = 10 from rest is after half a second of real time.</summary>
    private static float HalfSecondApproach(float frame, float timeScale)
    {
        using var harness = new Harness();
        harness.World.Clock.TimeScale = timeScale;
        var (target, follower) = FollowerRig.Spawn<PositionFollower>($"{FollowAll},\"_moveSmoothing\":0.5");
        target.Position = new Vector3(10f, 0f, 0f);
        // Half a second is 15, 30 or 60 steps for the three frame lengths. Rounding comes before
        // the cast because the cast truncates, and a quotient just under a whole number would lose
        // a step.
        harness.Step((int)MathF.Round(0.5f / frame), frame);
        return follower.Transform.Position.X;
    }

    /// <summary>
    /// The spawn offset is (0,0,-5). Kept, it puts the follower at (3,0,10) + (0,0,-5) = (3,0,5).
    /// Recaptured from the new target it becomes (-3,0,-15), which leaves the follower where it
    /// stood.
    /// </summary>
    [Theory]
    [InlineData(false, 3f, 5f)]
    [InlineData(true, 0f, -5f)]
    public void SetTargetKeepsOrRecapturesTheOffset(bool updateOffset, float expectedX, float expectedZ)
    {
        using var harness = new Harness();
        var (_, follower) = FollowerRig.Spawn<PositionFollower>(FollowAll, follower: new Vector3(0f, 0f, -5f));
        var other = new SceneObject("Other") { Transform = { Position = new Vector3(3f, 0f, 10f) } };
        follower.SetTarget(other.Transform, updateOffset);
        harness.Step();
        Assert.Equal(new Vector3(expectedX, 0f, expectedZ), follower.Transform.Position);
    }

    [Fact]
    public void ResetStateReturnsTheDeadZoneAnchor()
    {
        using var harness = new Harness();
        var (target, follower) = FollowerRig.Spawn<PositionFollower>($"{FollowAll},\"_xDeadZone\":2");
        target.Position = new Vector3(5f, 0f, 0f);
        harness.Step(); // anchor trails to 2
        target.Position = new Vector3(1f, 0f, 0f);
        // Target 1 lies within 2 of both the trailed anchor 2 and the starting anchor 0, so the
        // result tells them apart: 0 means the anchor went back. No step follows, so ResetState
        // itself must place the follower.
        follower.ResetState();
        Assert.Equal(0f, follower.Transform.Position.X);
    }

    [Fact]
    public void WithoutATargetTheFollowedAxesGoToZeroWithinTheirRanges()
    {
        using var harness = new Harness();
        var follower = new SceneObject("Lonely") { Transform = { Position = new Vector3(5f, 5f, 5f) } }.AddComponent<PositionFollower>();
        follower.Setup(true, true, false);
        follower.Setup(new MinMaxFloatValue(), new MinMaxFloatValue(1f, 10f), new MinMaxFloatValue());
        Assert.False(follower.IsActive);
        harness.Step();
        Assert.Equal(new Vector3(5f, 5f, 5f), follower.Transform.Position);
        // Works on an inactive follower, which the step above left in place. X goes to 0, Y is
        // raised from 0 to its minimum 1, and Z keeps 5 because it is not followed.
        follower.SetPositionImmediately();
        Assert.Equal(new Vector3(0f, 1f, 5f), follower.Transform.Position);
    }

    [Fact]
    public void RangesAreSharedNotCopied()
    {
        using var harness = new Harness();
        var (target, follower) = FollowerRig.Spawn<PositionFollower>(FollowAll);
        var range = new MinMaxFloatValue(0f, 10f);
        follower.SetupXMinMaxValue(range);
        // Changed after the range was handed over. The target at 8 ends at 4 only if the follower
        // reads this same object; a copy with maximum 10 would let 8 through.
        range.Max = 4f;
        target.Position = new Vector3(8f, 0f, 0f);
        harness.Step();
        Assert.Equal(4f, follower.Transform.Position.X);
    }
}
