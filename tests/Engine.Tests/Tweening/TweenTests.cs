/*
 * Tests single tweens: timing, update modes, delays, loops, killing, errors, and the shortcuts for
 * transforms and colours. Most tests animate the _value field through the Linear helper, so that
 * after a number of 1/60 second frames the expected value is plain proportion. The harness drives
 * the clock, and the two small behaviours at the end let a test run code inside a frame tick or a
 * physics tick. Tweens start as soon as they are created and need no explicit play call.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly Harness.Harness _h = new();
    /// <summary>
    /// Starts at 0 in each test, because xUnit creates a new instance of the class per test.
    /// </summary>
    private float _value;

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The getter supplies the start value when the tween starts, and the setter writes the result.
    /// No target is given, so killing by target does not find such a tween unless SetTarget is
    /// called.
    /// </summary>
    private Tweener Linear(float to, float duration) =>
        Tween.To(() => _value, v => _value = v, to, duration).SetEase(Ease.Linear);

    [Fact]
    public void A_tween_runs_its_duration_and_ends_on_its_value()
    {
        int completed = 0;
        Linear(10f, 1f).OnComplete(() => completed++);
        _h.Step(30);
        Assert.Equal(5f, _value, 3);
        Assert.Equal(0, completed);
        _h.Step(30);
        Assert.Equal(10f, _value);
        Assert.Equal(1, completed);
        _h.Step(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_tween_created_in_a_frame_tick_starts_counting_in_the_next_frame()
    {
        var host = new SceneObject("host").AddComponent<Host>();
        host.Tick = () =>
        {
            // Creates the tween during the second frame. Had that frame counted, _value would
            // already be above 0 after Step(2), and the check at 30 further frames would be one
            // frame ahead.
            if (Time.FrameCount == 2)
                Linear(1f, 1f);
        };
        _h.Step(2);
        Assert.Equal(0f, _value);
        _h.Step(30);
        Assert.Equal(0.5f, _value, 3);
    }

    /// <summary>
    /// In 30 frames real time moves 0.5 seconds. At a time scale of 0.5 a scaled tween sees 0.25
    /// seconds and reaches 2.5 of 10, while an unscaled one reaches 5 even at scale 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 2.5f)]
    [InlineData(true, 0.5f, 5f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 5f)]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_real_time(bool unscaled, float timeScale, float expected)
    {
        Time.TimeScale = timeScale;
        Linear(10f, 1f).SetUpdate(unscaled);
        _h.Step(30);
        Assert.Equal(expected, _value, 3);
    }

    [Fact]
    public void Physics_tweens_advance_in_the_fixed_steps()
    {
        var seen = new List<float>();
        var probe = new SceneObject("probe").AddComponent<PhysicsProbe>();
        probe.Read = () => seen.Add(_value);
        Linear(1f, 1f).SetUpdate(UpdateType.Physics);
        _h.Step(1, 1f / 20f); // three fixed steps of 1/60
        Assert.Equal(3f / 60f, _value, 4);
        // Between two steps of one frame the physics tick sees the value of the previous step.
        Assert.Equal(new[] { 0f, 1f / 60f, 2f / 60f }, seen.Select(v => MathF.Round(v * 60f) / 60f).ToArray());
        // With time stopped no fixed steps run, so physics tweens stand still.
        Time.TimeScale = 0f;
        _h.Step(5);
        Assert.Equal(3f / 60f, _value, 4);
    }

    /// <summary>
    /// The delay is 30 frames. After 40 the tween has run 10, and after 60 it has run 30: from 4 to
    /// 10, halfway is 7. The last 31 frames pass its end at frame 90.
    /// </summary>
    [Fact]
    public void A_delay_postpones_the_start_and_start_values_are_read_when_it_ends()
    {
        int started = 0;
        Linear(10f, 1f).SetDelay(0.5f).OnStart(() => started++);
        _h.Step(20);
        _value = 4f; // changed during the delay: the tween starts from here
        Assert.Equal(0, started);
        _h.Step(20);
        Assert.Equal(1, started);
        _h.Step(20);
        Assert.Equal(7f, _value, 2);
        _h.Step(31);
        Assert.Equal(10f, _value);
    }

    /// <summary>
    /// Keeps tween time and routine waits in step, so code that mixes the two sees both finish in
    /// one frame.
    /// </summary>
    [Fact]
    public void A_tween_ends_in_the_same_frame_as_a_wait_of_the_same_length()
    {
        var host = new SceneObject("host").AddComponent<Host>();
        int tweenFrame = -1, waitFrame = -1;
        Tween.DelayedCall(0.5f, () => tweenFrame = Time.FrameCount);
        host.StartRoutine(WaitThen(0.5f, () => waitFrame = Time.FrameCount));
        _h.Step(40);
        Assert.True(tweenFrame > 0);
        Assert.Equal(waitFrame, tweenFrame);
    }

    private static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    /// <summary>
    /// Yoyo runs odd loops backwards, counting from 0: at 1.75 seconds the second loop is three
    /// quarters back from 10, at 2.5. Step callbacks count finished loops only, hence the cast of
    /// seconds to int.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1.75f, 2.5f)]
    public void Loops_restart_or_run_back(LoopType type, float seconds, float expected)
    {
        int steps = 0;
        Linear(10f, 1f).SetLoops(3, type).OnStepComplete(() => steps++);
        _h.Step((int)MathF.Round(seconds * 60f));
        Assert.Equal(expected, _value, 2);
        Assert.Equal((int)seconds, steps);
    }

    [Fact]
    public void Yoyo_with_an_even_number_of_loops_ends_at_the_start()
    {
        int completed = 0;
        // The second loop runs back, so the end value is the start, 0, not the target of 10. 70
        // frames cover the full second.
        Linear(10f, 0.5f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completed++);
        _h.Step(70);
        Assert.Equal(0f, _value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Killing_without_completion_stops_where_it_is_and_skips_the_callback()
    {
        var o = new SceneObject("o");
        int completed = 0, killed = 0;
        o.Transform.LocalMoveTo(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        _h.Step(30);
        // Kill returns how many tweens it ended. OnKill runs here although OnComplete does not.
        Assert.Equal(1, Tween.Kill(o.Transform));
        float x = o.Transform.LocalPosition.X;
        Assert.Equal(5f, x, 2);
        _h.Step(60);
        Assert.Equal(x, o.Transform.LocalPosition.X);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
        Assert.False(Tween.IsTweening(o.Transform));
    }

    [Fact]
    public void Killing_with_completion_jumps_to_the_end_and_runs_the_callback_once()
    {
        var o = new SceneObject("o");
        int completed = 0;
        Tweener t = o.Transform.ScaleTo(0f, 1f).OnComplete(() => completed++);
        // No frame has been stepped, so the tween must jump straight from its creation to the end
        // value. Killing the kept handle again must not repeat the callback.
        Tween.Kill(o.Transform, complete: true);
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
        Assert.Equal(1, completed);
        t.Kill(true);
        t.Kill();
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_by_target_leaves_other_targets_alone()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.MoveTo(Vector3.One, 1f);
        Tweener other = b.Transform.MoveTo(Vector3.One, 1f);
        // SetTarget ties a plain value tween to the transform, which is why the kill counts 2.
        Linear(1f, 1f).SetTarget(a.Transform);
        Assert.Equal(2, Tween.Kill(a.Transform));
        Assert.True(other.IsActive);
        Assert.True(Tween.IsTweening(b.Transform));
    }

    [Fact]
    public void A_new_tween_after_a_kill_starts_from_the_value_reached()
    {
        Linear(10f, 1f);
        _h.Step(30);
        Assert.Equal(1, Tween.KillAll());
        float reached = _value;
        // Starts from the 5 reached by the killed tween, so half a second towards 0 leaves half of
        // it, 2.5.
        Linear(0f, 1f);
        _h.Step(30);
        Assert.Equal(reached / 2f, _value, 3);
    }

    /// <summary>
    /// Both write the same scale each frame, the later one last. It lands on 0 at frame 30; from
    /// then on only the first writes.
    /// </summary>
    [Fact]
    public void Two_tweens_on_one_target_both_run_and_the_later_one_wins()
    {
        var o = new SceneObject("o");
        o.Transform.ScaleTo(2f, 1f);
        o.Transform.ScaleTo(0f, 0.5f).SetEase(Ease.Linear);
        _h.Step(30);
        Assert.Equal(0f, o.Transform.LocalScale.X, 4);
        _h.Step(10);
        Assert.True(o.Transform.LocalScale.X > 1f); // the first, still running, takes over after the second ended
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_end_quietly()
    {
        var o = new SceneObject("o");
        int completed = 0;
        o.Transform.MoveTo(Vector3.One, 0.5f).OnComplete(() => completed++);
        _h.Step(5);
        EngineObject.Destroy(o);
        _h.Step(60);
        Assert.Equal(0, completed);
        Assert.Empty(_h.LogLines.Lines);
        // Checks that the tween was dropped from the system, not just silenced.
        Assert.Equal(0, _h.World.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_ends_only_its_tween()
    {
        Tween.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        Tweener fine = Linear(1f, 1f);
        _h.Step(3);
        Assert.True(_h.LogLines.Contains("gone"));
        Assert.True(fine.IsActive);
        Assert.True(_value > 0f);
    }

    /// <summary>
    /// Fast takes the shorter arc: 350 to 10 covers 20 degrees and passes 0 halfway. FastBeyond360
    /// keeps the given angles, so 0 to 360 is a full turn with 180 halfway. Comparing by rotation
    /// angle avoids mismatches between equal orientations such as 0 and 360.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Fast, 0f)]
    [InlineData(10f, 350f, RotateMode.Fast, 0f)]
    [InlineData(0f, 360f, RotateMode.FastBeyond360, 180f)]
    [InlineData(0f, 90f, RotateMode.FastBeyond360, 45f)]
    public void Rotations_take_the_short_way_or_the_long_one(float from, float to, RotateMode mode, float halfway)
    {
        var o = new SceneObject("o");
        o.Transform.LocalRotation = Rotation.Euler(0f, from, 0f);
        o.Transform.LocalRotateTo(new Vector3(0f, to, 0f), 1f, mode).SetEase(Ease.Linear);
        _h.Step(30);
        Assert.True(Rotation.Angle(o.Transform.LocalRotation, Rotation.Euler(0f, halfway, 0f)) < 0.5f,
            $"at {o.Transform.LocalEulerAngles}");
        _h.Step(30);
        Assert.True(Rotation.Angle(o.Transform.LocalRotation, Rotation.Euler(0f, to, 0f)) < 0.01f);
    }

    [Fact]
    public void Per_axis_scale_leaves_the_other_axes_to_others()
    {
        var o = new SceneObject("o");
        o.Transform.ScaleYTo(3f, 0.5f);
        _h.Step(10);
        // Changes X while the Y tween is running. A tween that wrote back a whole stored vector
        // would undo this.
        o.Transform.LocalScale = o.Transform.LocalScale with { X = 2f };
        _h.Step(30);
        Assert.Equal(new Vector3(2f, 3f, 1f), o.Transform.LocalScale);
    }

    [Fact]
    public void Colour_and_alpha_tweens_change_what_they_should()
    {
        Color c = Color.Red;
        Tween.To(() => c, v => c = v, Color.Blue, 0.5f).SetEase(Ease.Linear);
        Color d = new(1f, 1f, 1f, 1f);
        Tween.ToAlpha(() => d, v => d = v, 0f, 0.5f).SetEase(Ease.Linear);
        _h.Step(15);
        Assert.Equal(0.5f, c.R, 3);
        Assert.Equal(0.5f, c.B, 3);
        Assert.Equal(0.5f, d.A, 3);
        // The alpha tween must read the current colour at each write, or this new red value would
        // be lost.
        d = d with { R = 0.2f };
        _h.Step(16);
        Assert.Equal(Color.Blue, c);
        Assert.Equal(0f, d.A);
        Assert.Equal(0.2f, d.R);
    }

    [Fact]
    public void Relative_tweens_add_to_the_start_value()
    {
        _value = 3f;
        // With SetRelative the 2 is an offset: 3 + 2 = 5.
        Linear(2f, 0.25f).SetRelative();
        _h.Step(20);
        Assert.Equal(5f, _value);
    }

    /// <summary>
    /// Runs a delegate in the frame tick and can host routines; with no delegate set the tick does
    /// nothing.
    /// </summary>
    private sealed class Host : Behaviour
    {
        public Action? Tick;
        protected internal override void OnTick() => Tick?.Invoke();
    }

    /// <summary>
    /// Its physics tick sees _value before the tweens of the same fixed step have moved it, which
    /// is what the physics test records.
    /// </summary>
    private sealed class PhysicsProbe : Behaviour
    {
        public Action? Read;
        protected internal override void OnPhysicsTick() => Read?.Invoke();
    }
}
