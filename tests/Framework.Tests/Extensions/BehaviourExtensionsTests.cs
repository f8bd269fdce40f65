/*
 * Pins down when the delayed-call extensions run their callback: inside the call, on a later
 * frame, or not at all. Tests that need a behaviour create a Host in a fresh harness, schedule
 * callbacks on it and step the world by frames or seconds, then compare a log or a frame number.
 * The last tests cover stopping routines, adding a component once and invoking delegates that may
 * be null.
 */
using Engine.Core;
using Engine.Harness;
using Framework.Extensions;
using Framework.Tests.Fixtures;

namespace Framework.Tests.Extensions;

public sealed class BehaviourExtensionsTests
{
    /// <summary>
    /// Zero and negative counts both run at once, so they expect no later frame; 1 and 2 must not
    /// run before the first step.
    /// </summary>
    [Theory]
    [InlineData(-3, true, 0)]
    [InlineData(0, true, 0)]
    [InlineData(1, false, 1)]
    [InlineData(2, false, 2)]
    public void WaitForFrames_runs_on_the_nth_frame_or_inside_the_call_for_none(int frames, bool insideCall, int framesLater)
    {
        using var h = new Harness();
        Host host = Host.Create();
        // Frame numbers are not negative, so -1 stands for a callback that has not run yet.
        int ranAt = -1;

        host.WaitForFrames(frames, () => ranAt = h.World.Clock.FrameCount);
        Assert.Equal(insideCall, ranAt >= 0);

        // Stepping starts after the call, so the expected frame is start plus the count: waiting
        // for 2 frames runs on start + 2. Three steps also go one frame past the longest case.
        int start = h.World.Clock.FrameCount;
        h.Step(3);
        Assert.Equal(start + framesLater, ranAt);
    }

    [Fact]
    public void WaitUntil_runs_inside_the_call_when_the_condition_holds_or_is_none()
    {
        using var h = new Harness();
        Host host = Host.Create();
        var log = new List<string>();

        host.WaitUntil(() => true, () => log.Add("true"));
        host.WaitUntil(null, () => log.Add("none"));

        Assert.Equal(new[] { "true", "none" }, log);
    }

    [Fact]
    public void WaitUntil_checks_once_per_frame_and_runs_in_the_frame_the_condition_starts_to_hold()
    {
        using var h = new Harness();
        Host host = Host.Create();
        int checks = 0, ranAt = -1;
        bool open = false;

        host.WaitUntil(() => { checks++; return open; }, () => ranAt = h.World.Clock.FrameCount);
        h.Step(2);
        // One check is made inside the call and one in each of the two steps.
        Assert.Equal(3, checks);
        open = true;
        h.Step(2);

        // The third step makes the fourth check, finds the condition true and runs the callback in
        // that same frame, number 3. The step after it adds no check, so the waiting has ended.
        Assert.Equal(4, checks);
        Assert.Equal(3, ranAt);
    }

    [Fact]
    public void WaitForSeconds_runs_later_even_for_zero_and_never_after_its_object_was_deactivated()
    {
        using var h = new Harness();
        Host host = Host.Create();
        Host other = Host.Create("Other");
        var log = new List<string>();

        // Even a wait of zero seconds is put off, which the empty log below confirms.
        host.WaitForSeconds(0f, () => log.Add("zero"));
        other.WaitForSeconds(0.05f, () => log.Add("dropped"));
        Assert.Empty(log);
        // Deactivating ends the pending wait for good: the object is active again for the last 0.2
        // seconds, longer than the 0.05 asked for, and still nothing is logged.
        other.SceneObject.SetActive(false);
        h.Step();
        other.SceneObject.SetActive(true);
        h.StepSeconds(0.2f);

        Assert.Equal(new[] { "zero" }, log);
    }

    [Fact]
    public void WaitForSeconds_follows_scaled_time()
    {
        using var h = new Harness();
        Host host = Host.Create();
        bool ran = false;
        host.WaitForSeconds(0.1f, () => ran = true);

        // With the scale at 0 no scaled time passes, so half a second of steps does not use up the
        // 0.1 second wait. It runs once the scale is back at 1 and 0.12 seconds have gone by.
        h.World.Clock.TimeScale = 0f;
        h.StepSeconds(0.5f);
        Assert.False(ran);
        h.World.Clock.TimeScale = 1f;
        h.StepSeconds(0.12f);
        Assert.True(ran);
    }

    [Fact]
    public void WaitForNextFrame_and_WaitForEndOfFrame_run_in_their_places_of_the_frame()
    {
        using var h = new Harness();
        Host host = Host.Create();
        var log = new List<string>();
        h.Step();
        // Attached after a first step, so the log covers a single frame.
        host.Log = log;

        // Scheduled in the opposite order to the expected one, so the result shows the places in
        // the frame and not the order of the calls.
        host.WaitForEndOfFrame(() => log.Add("end"));
        host.WaitForNextFrame(() => log.Add("next"));
        h.Step();

        Assert.Equal(new[] { "tick", "next", "late", "end" }, log);
    }

    [Fact]
    public void SafeStopRoutine_stops_a_running_routine_and_ignores_none()
    {
        using var h = new Harness();
        Host host = Host.Create();
        int steps = 0;
        Routine? routine = host.StartRoutine(Count());

        host.SafeStopRoutine(null);
        h.Step();
        host.SafeStopRoutine(routine);
        h.Step(3);

        // The routine runs to its first yield when started and once more in the step, making two;
        // the three steps after the stop add none.
        Assert.Equal(2, steps);
        Assert.True(routine!.IsDone);

        System.Collections.IEnumerator Count()
        {
            // The loop has no end of its own, so IsDone can become true here just through the
            // stop.
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void GetOrAddComponent_adds_at_most_one()
    {
        using var h = new Harness();
        Host host = Host.Create();

        MemoryMarker first = host.GetOrAddComponent<MemoryMarker>();
        MemoryMarker second = host.GetOrAddComponent<MemoryMarker>();

        Assert.Same(first, second);
        Assert.Single(host.SceneObject.GetComponents<MemoryMarker>());
    }

    [Fact]
    public void SafeInvoke_skips_none_and_runs_every_subscriber_once_in_order()
    {
        var log = new List<string>();
        Action? none = null;
        Action<int>? noneWithValue = null;
        Action all = () => log.Add("a");
        all += () => log.Add("b");
        Action<int> withValue = v => log.Add($"v{v}");

        // Extension methods can be called on a null delegate, so these two lines must return
        // without throwing or logging.
        none.SafeInvoke();
        noneWithValue.SafeInvoke(1);
        all.SafeInvoke();
        withValue.SafeInvoke(7);

        Assert.Equal(new[] { "a", "b", "v7" }, log);
    }

    public sealed class MemoryMarker : Component
    {
    }
}
