/*
 * Checks the rotation RotationFollower reaches for a given target, axis choice and smoothing.
 * Unlike the position follower, it does nothing on a step until Activate(true) is called, so the
 * tests either activate and step or call SetRotationImmediately.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Framework.Utils.Positioning;

namespace Framework.Tests.Positioning;

public sealed class RotationFollowerTests
{
    /// <summary>
    /// Equal X and Z put the target at a yaw of 45 degrees from the origin, with some pitch as
    /// well.
    /// </summary>
    private static readonly Vector3 Above = new(10f, 10f, 10f);

    /// <summary>
    /// Compares the angle between the rotations, so small rounding differences in the components do
    /// not fail a test.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotation.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Fact]
    public void StaysStillUntilActivated()
    {
        using var harness = new Harness();
        var (_, follower) = FollowerRig.Spawn<RotationFollower>("\"_followX\":true,\"_followY\":true", target: Above);
        harness.Step(3);
        Assert.Equal(Quaternion.Identity, follower.Transform.Rotation);
    }

    /// <summary>
    /// A smooth time of 1 must arrive in one step just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void FollowingAllAnglesLooksAtTheTarget(float smoothTime)
    {
        using var harness = new Harness();
        var (_, follower) = FollowerRig.Spawn<RotationFollower>(
            $"\"_followX\":true,\"_followY\":true,\"_followZ\":true,\"_smoothTime\":{smoothTime}", target: Above);
        follower.Activate(true);
        harness.Step();
        Near(Rotation.LookRotation(Above), follower.Transform.Rotation);
    }

    [Fact]
    public void OnlyYawTurnsAboutTheVerticalAxis()
    {
        using var harness = new Harness();
        var (_, follower) = FollowerRig.Spawn<RotationFollower>("\"_followY\":true", target: Above);
        follower.Activate(true);
        harness.Step();
        Near(Rotation.Euler(0f, 45f, 0f), follower.Transform.Rotation);
    }

    /// <summary>
    /// The target lies at yaw 90. With 0.5, each step covers half of what is left: 0 to 45, then 45
    /// to 67.5.
    /// </summary>
    [Fact]
    public void SmoothingTurnsAFixedFractionPerTick()
    {
        using var harness = new Harness();
        var (_, follower) = FollowerRig.Spawn<RotationFollower>("\"_followY\":true,\"_smoothTime\":0.5", target: new Vector3(10f, 0f, 0f));
        follower.Activate(true);
        harness.Step();
        Near(Rotation.Euler(0f, 45f, 0f), follower.Transform.Rotation);
        harness.Step();
        Near(Rotation.Euler(0f, 67.5f, 0f), follower.Transform.Rotation);
    }

    [Fact]
    public void ForwardOffsetLooksAheadOfTheTarget()
    {
        using var harness = new Harness();
        var (target, follower) = FollowerRig.Spawn<RotationFollower>(
            "\"_followY\":true,\"_offset\":[0,10,0]", follower: new Vector3(-10f, 0f, 0f));
        // An unrotated target faces along Z. From (-10,0,0) the target itself lies at yaw 90; a
        // point 10 ahead of it lies in direction (10,0,10), which is yaw 45.
        target.Rotation = Rotation.Euler(0f, 0f, 0f);
        follower.SetRotationImmediately();
        Near(Rotation.Euler(0f, 90f, 0f), follower.Transform.Rotation);
        follower.ApplyForwardOffset(true);
        follower.SetRotationImmediately();
        Near(Rotation.Euler(0f, 45f, 0f), follower.Transform.Rotation);
    }
}
