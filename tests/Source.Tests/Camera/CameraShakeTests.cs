/*
 * Checks the camera shakes that CameraController starts from a signal value. Each test spawns a
 * CameraRig, starts a shake and lets LargestOffset step the harness while it records how far the
 * camera's local position strays. A finished shake must leave that position at exactly zero, its
 * rest inside the rig.
 */
using System.Numerics;
using Engine.Harness;
using Engine.Tweening;

namespace Source.Tests.Camera;

public sealed class CameraShakeTests
{
    public static TheoryData<int, float, float> Shakes => new()
    {
        // signal value, duration, strength (0: no shake)
        { 0, 0f, 0f },
        { 1, 0.25f, 0.2f },
        { 2, 0.5f, 0.4f },
        { 3, 1f, 0.7f },
        { 7, 0f, 0f },
        { -1, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Shakes))]
    public void A_shake_moves_the_camera_within_its_strength_and_then_returns_it_to_rest(int type, float duration, float strength)
    {
        using var harness = new Harness();
        CameraRig rig = CameraRig.Spawn();
        rig.Controller.Focus(0, true, null);
        rig.Controller.Shake(type);

        // With a duration of 0 no frame is stepped and the offset is 0, so for those rows the
        // tween check tells whether a shake began.
        float largest = LargestOffset(harness, rig, duration);
        if (strength == 0f)
        {
            Assert.Equal(0f, largest);
            Assert.False(Tween.IsTweening(rig.Camera));
            return;
        }
        // The lower limit rejects a shake too faint to count; the extra thousandth allows for
        // float rounding.
        Assert.InRange(largest, strength * 0.2f, strength * 1.001f);
        harness.StepSeconds(0.3f);
        Assert.Equal(Vector3.Zero, rig.Camera.LocalPosition);
        Assert.False(Tween.IsTweening(rig.Camera));
    }

    [Fact]
    public void A_new_shake_replaces_the_running_one_whose_end_never_comes()
    {
        using var harness = new Harness();
        CameraRig rig = CameraRig.Spawn();
        rig.Controller.Focus(0, true, null);
        rig.Controller.Shake(3);
        harness.StepSeconds(0.3f);
        Assert.NotEqual(Vector3.Zero, rig.Camera.LocalPosition);

        // Offsets are now measured from here, since the new shake starts where the old one stopped
        // and not at rest.
        Vector3 killedAt = rig.Camera.LocalPosition;
        rig.Controller.Shake(1);
        // Only the light shake moves the camera now, about where the hard one left it; the hard one, still strong, is gone.
        Assert.InRange(LargestOffset(harness, rig, 0.25f, killedAt), 0.02f, 0.2f * 1.001f);
        // About 0.85 s have passed since the hard shake began, less than its full second, so a
        // surviving one would still move the camera here.
        harness.StepSeconds(0.3f);
        Assert.Equal(Vector3.Zero, rig.Camera.LocalPosition);
        Assert.Equal(0f, LargestOffset(harness, rig, 1f));
    }

    [Fact]
    public void A_shake_runs_in_scaled_time()
    {
        using var harness = new Harness();
        CameraRig rig = CameraRig.Spawn();
        Engine.Core.Time.TimeScale = 0f;
        rig.Controller.Shake(2);
        // The loop counts frames, not scaled time, so half a second of frames passes while the
        // clock stands still. A shake on unscaled time would be over before the second
        // measurement.
        Assert.Equal(0f, LargestOffset(harness, rig, 0.5f));
        Engine.Core.Time.TimeScale = 1f;
        Assert.NotEqual(0f, LargestOffset(harness, rig, 0.5f));
    }

    private static float LargestOffset(Harness harness, CameraRig rig, float seconds, Vector3 rest = default)
    {
        float largest = 0f;
        for (float t = 0f; t < seconds; t += Harness.DefaultFrame)
        {
            harness.Step();
            largest = MathF.Max(largest, Vector3.Distance(rest, rig.Camera.LocalPosition));
        }
        return largest;
    }
}
