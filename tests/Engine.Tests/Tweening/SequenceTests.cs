/*
 * Tests sequences, which place tweens, pauses and callbacks on one timeline, by stepping a harness
 * and reading transforms, counters and logs. Time moves only when a test steps the harness, in
 * frames of 1/60 second, so expected values can be worked out from the timeline. Several tests
 * share the LevelUp timeline, which also starts a tween that the sequence does not own. The
 * harness is created per test and disposed afterwards, since xUnit builds a new instance of the
 * class for each test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly Harness.Harness _h = new();

    public void Dispose() => _h.Dispose();

    // The level-up animation of the start page: shrink, change the label, a separate bounce, settle.
    private (Sequence Sequence, List<string> Log, Transform Label) LevelUp()
    {
        var label = new SceneObject("label").Transform;
        var log = new List<string>();
        Sequence s = Tween.Sequence();
        s.AppendInterval(0.5f);
        s.Append(label.ScaleTo(0f, 0.2f).SetEase(Ease.Linear));
        s.AppendCallback(() => log.Add($"text at {Time.TimeSinceStart:0.00}"));
        s.AppendInterval(0.2f);
        s.AppendCallback(() => label.ScaleTo(1.5f, 0.4f).SetEase(Ease.OutBounce));
        s.AppendInterval(0.4f);
        s.Append(label.ScaleTo(1f, 0.5f));
        return (s, log, label);
    }

    /// <summary>
    /// The clock reads 0.6, 0.7, 1.3 and 1.8 at the checks. At 0.6 the linear shrink is halfway
    /// through its 0.2 seconds, hence a scale of 0.5.
    /// </summary>
    [Fact]
    public void Steps_run_one_after_another_at_their_times()
    {
        (Sequence s, List<string> log, Transform label) = LevelUp();
        _h.StepSeconds(0.6f);
        Assert.Equal(0.5f, label.LocalScale.X, 2);
        _h.StepSeconds(0.1f);
        Assert.Equal(Vector3.Zero, label.LocalScale);
        Assert.Equal(new[] { "text at 0.70" }, log);
        _h.StepSeconds(0.6f);
        Assert.Equal(1.5f, label.LocalScale.X, 2);
        Assert.Equal(1.8f, s.Duration, 4);
        _h.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, label.LocalScale);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_killed_sequence_runs_no_more_steps_but_a_tween_it_started_goes_on()
    {
        (Sequence s, List<string> log, Transform label) = LevelUp();
        int completed = 0;
        s.OnComplete(() => completed++);
        // At 1.0 the bounce has been running since 0.9. It ends on 1.5 at 1.3, and the scale stays
        // there because the settling step of the killed sequence never starts.
        _h.StepSeconds(1.0f);
        s.Kill();
        _h.StepSeconds(1.5f);
        Assert.Equal(1.5f, label.LocalScale.X, 4);
        Assert.Equal(0, completed);
        s.Kill(); // a kept handle can be killed again
    }

    [Fact]
    public void Killing_before_a_callback_step_means_it_never_runs()
    {
        (Sequence s, List<string> log, _) = LevelUp();
        // 0.6 is inside the shrink, before the logging callback at 0.7.
        _h.StepSeconds(0.6f);
        s.Kill();
        _h.StepSeconds(2f);
        Assert.Empty(log);
    }

    [Fact]
    public void Completing_runs_every_remaining_step_at_once()
    {
        (Sequence s, List<string> log, Transform label) = LevelUp();
        int completed = 0;
        s.OnComplete(() => completed++);
        // No frame has run yet, so completing has to go through the whole timeline in order,
        // callbacks included, and finish on the last step's scale of 1.
        s.Kill(complete: true);
        Assert.Single(log);
        Assert.Equal(Vector3.One, label.LocalScale);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Join starts b together with a at 0, and Insert uses an absolute time on the timeline. The
    /// duration is the latest end: max(1, 0.5, 0.75 + 0.25) = 1.
    /// </summary>
    [Fact]
    public void Join_runs_beside_the_previous_step_and_insert_at_its_time()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        float c = 0f;
        Sequence s = Tween.Sequence()
            .Append(a.LocalMoveTo(Vector3.UnitX, 1f).SetEase(Ease.Linear))
            .Join(b.LocalMoveTo(Vector3.UnitY, 0.5f).SetEase(Ease.Linear))
            .Insert(0.75f, Tween.To(() => c, v => c = v, 1f, 0.25f).SetEase(Ease.Linear));
        _h.StepSeconds(0.5f);
        Assert.Equal(0.5f, a.LocalPosition.X, 3);
        Assert.Equal(1f, b.LocalPosition.Y, 3);
        Assert.Equal(0f, c);
        // 21 frames after 0.5 is 0.85, so the inserted tween is 0.1 into its 0.25 seconds: 0.4.
        _h.Step(21);
        Assert.Equal(0.4f, c, 2);
        Assert.Equal(1f, s.Duration);
    }

    [Fact]
    public void A_sequence_ease_shapes_its_whole_timeline()
    {
        var a = new SceneObject("a").Transform;
        // The outer ease bends the time handed to the steps: halfway through, InQuad gives 0.25,
        // which the linear inner tween turns into x = 0.25.
        Tween.Sequence().Append(a.LocalMoveTo(Vector3.UnitX, 1f).SetEase(Ease.Linear)).SetEase(Ease.InQuad);
        _h.StepSeconds(0.5f);
        Assert.Equal(0.25f, a.LocalPosition.X, 2);
    }

    [Fact]
    public void Looping_sequences_rewind_their_tweens_and_call_back_again()
    {
        var a = new SceneObject("a").Transform;
        int calls = 0;
        Tween.Sequence()
            .AppendCallback(() => calls++)
            .Append(a.LocalMoveTo(Vector3.UnitX, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3);
        // One loop lasts 0.5, so 0.75 is halfway through the second: the callback has run twice
        // and x is back at 0.5 after rewinding to 0. All three loops are over at 1.5.
        _h.StepSeconds(0.75f);
        Assert.Equal(2, calls);
        Assert.Equal(0.5f, a.LocalPosition.X, 2);
        _h.StepSeconds(1f);
        Assert.Equal(3, calls);
        Assert.Equal(1f, a.LocalPosition.X);
    }

    [Fact]
    public void Kill_by_target_reaches_into_sequences()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        Sequence s = Tween.Sequence()
            .Append(a.LocalMoveTo(Vector3.UnitX, 0.5f))
            .Join(b.LocalMoveTo(Vector3.UnitX, 0.5f));
        _h.StepSeconds(0.1f);
        Assert.True(Tween.IsTweening(a));
        // The count is 1 because only the nested tween on a is killed. The sequence lives on to
        // finish b, then ends by itself.
        Assert.Equal(1, Tween.Kill(a));
        float x = a.LocalPosition.X;
        _h.StepSeconds(1f);
        Assert.Equal(x, a.LocalPosition.X);
        Assert.Equal(1f, b.LocalPosition.X);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Steps_cannot_be_added_after_the_start_or_twice()
    {
        var a = new SceneObject("a").Transform;
        Tweener t = a.LocalMoveTo(Vector3.UnitX, 1f);
        Sequence s = Tween.Sequence().Append(t);
        // A tween can belong to one sequence only; the second Append is refused with a logged
        // error, not an exception.
        Tween.Sequence().Append(t);
        Assert.True(_h.LogLines.Contains("only once", LogLevel.Error));
        _h.Step();
        // The first frame has started the sequence, so this interval is rejected and the duration
        // stays 1.
        s.AppendInterval(1f);
        Assert.True(_h.LogLines.Contains("cannot change after it has started", LogLevel.Error));
        Assert.Equal(1f, s.Duration);
    }

    [Fact]
    public void A_callback_that_kills_its_own_sequence_stops_it_there()
    {
        int later = 0;
        Sequence? s = null;
        // The lambda captures the variable, which is assigned before the callback runs in the
        // first step. Both callbacks sit at time 0, so the kill must take effect within the same
        // update.
        s = Tween.Sequence().AppendCallback(() => s!.Kill()).AppendCallback(() => later++);
        _h.Step(3);
        Assert.Equal(0, later);
        Assert.False(s.IsActive);
    }

    /// <summary>
    /// IsPlaying is true from creation, before HasStarted is, and follows Pause and Play in
    /// between.
    /// </summary>
    [Fact]
    public void A_new_sequence_counts_as_playing_before_its_first_step_until_it_ends()
    {
        var a = new SceneObject("a").Transform;
        Sequence s = Tween.Sequence().Append(a.ScaleTo(2f, 0.25f)).Join(a.LocalMoveTo(Vector3.One, 0.25f));
        Assert.True(s.IsPlaying);
        Assert.False(s.HasStarted);
        s.Pause();
        Assert.False(s.IsPlaying);
        s.Play();
        _h.StepSeconds(0.3f);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void Delayed_calls_run_once_after_their_delay()
    {
        int calls = 0;
        Tween.DelayedCall(0.25f, () => calls++);
        _h.StepSeconds(0.2f);
        Assert.Equal(0, calls);
        _h.StepSeconds(0.1f);
        Assert.Equal(1, calls);
        _h.StepSeconds(1f);
        Assert.Equal(1, calls);
    }
}
