/*
 * Tests position shakes by stepping frames of 1/60 second and measuring how far the transform
 * strays from its rest position. The motion itself is not compared with fixed values; the tests
 * check bounds, fading, snapping and what remains after completion or a kill. A shake that
 * completes must return to rest, while a killed one stays where it was.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class ShakeTests : IDisposable
{
    private readonly Harness.Harness _h = new();

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(0.25f, 0.2f, 20, true)]
    [InlineData(0.5f, 0.4f, 25, true)]
    [InlineData(1f, 0.7f, 30, false)]
    public void A_shake_stays_within_its_strength_and_comes_back_to_rest(float duration, float strength, int vibrato, bool fadeOut)
    {
        var camera = new SceneObject("camera").Transform;
        camera.LocalPosition = new Vector3(1f, 2f, 3f);
        int completed = 0;
        camera.ShakePosition(duration, strength, vibrato, 90f, false, fadeOut).OnComplete(() => completed++);
        float largest = 0f;
        bool moved = false;
        // Stops one frame short of the end, for example 14 frames for 0.25 seconds, so only the
        // moving part is measured. The 0.1 seconds stepped afterwards carry the shake past its
        // end.
        for (int i = 0; i < (int)(duration * 60f) - 1; i++)
        {
            _h.Step();
            float offset = Vector3.Distance(camera.LocalPosition, new Vector3(1f, 2f, 3f));
            largest = Math.Max(largest, offset);
            // Asks for at least a fifth of the strength once, so a shake that does nothing cannot
            // pass the upper bound unnoticed.
            moved |= offset > strength * 0.2f;
        }
        Assert.True(moved);
        Assert.True(largest <= strength + 1e-4f, $"moved {largest}");
        _h.StepSeconds(0.1f);
        Assert.Equal(new Vector3(1f, 2f, 3f), camera.LocalPosition);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Fading_out_makes_the_end_of_a_shake_smaller_than_its_start()
    {
        var camera = new SceneObject("camera").Transform;
        camera.ShakePosition(1f, 1f, 20, 90f, false, fadeOut: true).SetEase(Ease.Linear);
        float early = 0f, late = 0f;
        for (int i = 0; i < 59; i++)
        {
            _h.Step();
            float d = camera.LocalPosition.Length();
            // Compares the peak of the first 20 frames with that of the last 13; single frames
            // would not do, since a shake also passes near rest midway.
            if (i < 20) early = Math.Max(early, d);
            else if (i > 45) late = Math.Max(late, d);
        }
        Assert.True(late < early * 0.5f, $"early {early}, late {late}");
    }

    [Fact]
    public void A_shake_killed_without_completion_leaves_the_camera_where_it_was_and_skips_its_callback()
    {
        var camera = new SceneObject("camera").Transform;
        int completed = 0;
        camera.ShakePosition(0.5f, 0.4f, 25, 90f).OnComplete(() => completed++);
        _h.Step(7);
        Tween.Kill(camera);
        Vector3 where = camera.LocalPosition;
        _h.Step(60);
        Assert.Equal(where, camera.LocalPosition);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Snapping_keeps_the_shake_on_whole_units()
    {
        var camera = new SceneObject("camera").Transform;
        camera.ShakePosition(0.5f, 3f, 10, 90f, snapping: true);
        for (int i = 0; i < 20; i++)
        {
            _h.Step();
            Vector3 p = camera.LocalPosition;
            // A value equal to its own rounding is whole, so no particular positions need to be
            // known.
            Assert.Equal(p, new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)));
        }
    }

    [Fact]
    public void A_physics_then_time_scale_setting_runs_the_shake_in_frame_time()
    {
        var camera = new SceneObject("camera").Transform;
        // The second call asks for unscaled time, which moves the tween from the physics steps to
        // the frame update. It can therefore finish its 0.5 seconds although the time scale is 0.
        Tweener t = camera.ShakePosition(0.5f, 0.4f, 25).SetUpdate(UpdateType.Physics).SetUpdate(true);
        Assert.Equal(UpdateType.Frame, t.UpdateType);
        Time.TimeScale = 0f;
        _h.StepSeconds(0.6f);
        Assert.False(t.IsActive);
    }
}
