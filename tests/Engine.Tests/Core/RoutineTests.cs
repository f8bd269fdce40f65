/*
 * Checks when routines started on a behaviour resume, how they nest and what ends them. A typical
 * test starts iterators on the shared Idle host, steps the harness frame by frame and compares the
 * notes gathered in _seen with an expected list. Notes carry the frame count at which they were
 * written, so a list fixes order and timing together. A routine started before any step runs its
 * first part at frame 0, and the first step is frame 1. The Journal is static, so it is reset on
 * both sides of a test.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so four frames add up to exactly 1 s and no rounding can push
    /// a resume into the next frame.
    /// </summary>
    private const float Frame = 0.25f;
    private readonly Harness.Harness _h = new();
    private readonly Idle _host;
    private readonly List<string> _seen = new();

    public RoutineTests()
    {
        Journal.Reset();
        // Field initialisers run before this body, so the harness already exists; the object names
        // no world and joins that of the harness.
        _host = new SceneObject("Host").AddComponent<Idle>();
    }

    public void Dispose()
    {
        Journal.Reset();
        _h.Dispose();
    }

    /// <summary>
    /// Between steps the count still shows the last frame that ran, so a start call made after one
    /// step notes frame 1.
    /// </summary>
    private void Note(string what) => _seen.Add($"{what}@{Time.FrameCount}");

    /// <summary>
    /// The first note shows that the body was entered, the second on which frame the wait ended; a
    /// missing second note means it never did.
    /// </summary>
    private IEnumerator WaitOnce(object? wait)
    {
        Note("before");
        yield return wait;
        Note("after");
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        Routine? r = _host.StartRoutine(WaitOnce(null));
        Assert.Equal(new[] { "before@0" }, _seen);
        Assert.NotNull(r);
        Assert.False(r.IsDone);
    }

    /// <summary>
    /// The last number is the frame of the resume, or -1 for none within the 20 steps. Scaled waits
    /// gain 0.25 s times the time scale per frame: 0.3 s is passed at frame 2 (0.5 s), and 1 s at
    /// scale 0.5 takes 8 frames of 0.125 s. Realtime waits ignore the scale, so 1 s takes 4 frames
    /// even at scale 0.
    /// </summary>
    [Theory]
    [InlineData("next frame", 0f, 1f, 1)]
    [InlineData("seconds", 0f, 1f, 1)] // 0 s still waits for a later frame
    [InlineData("seconds", 0.3f, 1f, 2)]
    [InlineData("seconds", 1f, 1f, 4)]
    [InlineData("seconds", 1f, 0.5f, 8)]
    [InlineData("seconds", 1f, 0f, -1)] // a time scale of 0 halts it
    [InlineData("realtime", 1f, 0.5f, 4)]
    [InlineData("realtime", 1f, 0f, 4)]
    [InlineData("end of frame", 0f, 1f, 1)]
    [InlineData("physics step", 0f, 1f, 1)]
    [InlineData("physics step", 0f, 0f, -1)]
    public void Waits_resume_on_the_expected_frame(string kind, float seconds, float timeScale, int frame)
    {
        _h.World.Clock.TimeScale = timeScale;
        object? wait = kind switch
        {
            "next frame" => null,
            "seconds" => new WaitForSeconds(seconds),
            "realtime" => new WaitForSecondsRealtime(seconds),
            "end of frame" => WaitForEndOfFrame.Instance,
            _ => WaitForPhysicsStep.Instance,
        };
        _host.StartRoutine(WaitOnce(wait));
        _h.Step(20, Frame);
        Assert.Equal(frame < 0 ? new[] { "before@0" } : new[] { "before@0", $"after@{frame}" }, _seen);
    }

    [Fact]
    public void End_of_frame_resumes_after_late_ticks_of_the_same_frame()
    {
        Journal.WithFrames = true;
        new SceneObject("P").AddComponent<Probe>();
        // Starting from P's tick puts the start call inside frame 2, so the wait can end in that
        // very frame.
        Journal.OnHook = (_, hook) =>
        {
            if (hook == "tick" && Time.FrameCount == 2)
                _host.StartRoutine(AtEnd());
        };
        _h.Step(3);
        int end = Journal.Entries.IndexOf("routine:end@2");
        // The window opens two entries before the routine's own and closes one after it, which
        // pins it between the late tick of frame 2 and the physics tick of frame 3.
        Assert.Equal(new[] { "P:tick@2", "P:late@2", "routine:end@2", "P:physics@3" }, Journal.Entries.GetRange(end - 2, 4));

        static IEnumerator AtEnd()
        {
            yield return WaitForEndOfFrame.Instance;
            Journal.Add("routine:end");
        }
    }

    [Fact]
    public void WaitUntil_checks_once_per_frame_and_resumes_in_the_frame_it_holds()
    {
        int checks = 0;
        bool open = false;
        _host.StartRoutine(WaitOnce(new WaitUntil(() => { checks++; return open; })));
        _h.Step(3);
        // Three steps give three checks, so the start call itself does not evaluate the condition.
        Assert.Equal(3, checks);
        open = true;
        _h.Step(2);
        Assert.Equal(new[] { "before@0", "after@4" }, _seen);
        // Frame 4 finds the condition true, and frame 5 does not ask again.
        Assert.Equal(4, checks);
    }

    [Fact]
    public void A_nested_routine_runs_in_place_and_its_first_step_runs_at_once()
    {
        _host.StartRoutine(Outer());
        Assert.Equal(new[] { "outer@0", "inner 1@0" }, _seen);
        _h.Step(3);
        // Inner ends in frame 1 and Outer goes on in the same frame; only Outer's own null wait
        // costs another one.
        Assert.Equal(new[] { "outer@0", "inner 1@0", "inner 2@1", "outer again@1", "outer done@2" }, _seen);

        IEnumerator Outer()
        {
            Note("outer");
            yield return Inner();
            Note("outer again");
            yield return null;
            Note("outer done");
        }

        IEnumerator Inner()
        {
            Note("inner 1");
            yield return null;
            Note("inner 2");
        }
    }

    [Fact]
    public void Yielding_another_routine_waits_until_it_has_finished() // in the same pass when it ends earlier in it
    {
        // Started first, so it comes earlier in the pass: it ends in frame 4 before the waiter's
        // turn, which lets the waiter finish in frame 4 too.
        Routine slow = _host.StartRoutine(WaitOnce(new WaitForSeconds(1f)))!;
        _host.StartRoutine(Waiter(slow));
        _h.Step(10, Frame);
        Assert.Equal(new[] { "before@0", "after@4", "waiter done@4" }, _seen);

        IEnumerator Waiter(Routine other)
        {
            yield return other;
            Note("waiter done");
        }
    }

    [Fact]
    public void Yielding_an_async_operation_waits_until_it_is_done()
    {
        var op = new AsyncOperation();
        _host.StartRoutine(WaitOnce(op));
        _h.Step(3);
        Assert.Single(_seen);
        // Finishing between frames resumes nothing by itself; the routine notices on its next
        // turn, in frame 4.
        op.Finish();
        _h.Step();
        Assert.Equal(new[] { "before@0", "after@4" }, _seen);
    }

    [Fact]
    public void StopRoutine_and_StopAllRoutines_end_them_where_they_stand()
    {
        Routine a = _host.StartRoutine(Forever("a"))!;
        Routine b = _host.StartRoutine(Forever("b"))!;
        Routine c = _host.StartRoutine(Forever("c"))!;
        _h.Step();
        _host.StopRoutine(a);
        Assert.True(a.IsDone);
        _h.Step();
        _host.StopAllRoutines();
        _h.Step(2);
        Assert.True(b.IsDone && c.IsDone);
        Assert.Equal(new[] { "a@1", "b@1", "c@1", "b@2", "c@2" }, _seen);
        Assert.Equal(0, _h.World.RunningRoutines);
    }

    /// <summary>
    /// Waits before its first note, so the start call leaves no entry. It has no end of its own, so
    /// IsDone turns true only when something else stops it.
    /// </summary>
    private IEnumerator Forever(string name)
    {
        while (true)
        {
            yield return null;
            Note(name);
        }
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_for_good()
    {
        _host.StartRoutine(WaitOnce(new WaitForSeconds(0.5f)));
        _h.Step(1, Frame);
        // The 0.5 s wait would have ended at frame 2, the frame spent inactive. The ten frames
        // after reactivation give a wrongly kept routine ample time to show itself.
        _host.SceneObject.SetActive(false);
        _h.Step(1, Frame);
        _host.SceneObject.SetActive(true);
        _h.Step(10, Frame);
        Assert.Equal(new[] { "before@0" }, _seen);
        Assert.Equal(0, _h.World.RunningRoutines);
    }

    [Fact]
    public void Deactivating_a_parent_stops_the_routines_of_its_children()
    {
        var parent = new SceneObject("Parent");
        _host.Transform.SetParent(parent.Transform);
        Routine r = _host.StartRoutine(Forever("child"))!;
        parent.SetActive(false);
        // No step lies in between, so the stop has to happen within the SetActive call on the
        // parent.
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Destroying_the_object_stops_its_routines()
    {
        Routine r = _host.StartRoutine(Forever("x"))!;
        EngineObject.Destroy(_host.SceneObject);
        _h.Step(3);
        Assert.True(r.IsDone);
        Assert.Equal(new[] { "x@1" }, _seen); // the frame of the destroy call still runs it
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends_alone()
    {
        Routine bad = _host.StartRoutine(Throws())!;
        Routine good = _host.StartRoutine(Forever("good"))!;
        // The failing routine was started first and throws in frame 1 ahead of the good one, whose
        // note for frame 1 shows that the pass went on.
        _h.Step(3);
        Assert.True(bad.IsDone);
        Assert.False(good.IsDone);
        Assert.Equal(new[] { "good@1", "good@2", "good@3" }, _seen);
        Assert.True(_h.LogLines.Contains("routine broke", LogLevel.Error));

        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        _host.SceneObject.SetActive(false);
        Assert.Null(_host.StartRoutine(WaitOnce(null)));
        Assert.Empty(_seen);
        Assert.True(_h.LogLines.Contains("inactive", LogLevel.Error));
    }

    [Fact]
    public void A_stopped_routine_restarted_continues_where_it_stood()
    {
        IEnumerator work = Counting();
        // Each Wrap is a new iterator, but both yield the same work object, and its loop counter
        // lives on in there after the stop.
        Routine first = _host.StartRoutine(Wrap(work))!;
        _h.Step();
        _host.StopRoutine(first);
        _h.Step();
        _host.StartRoutine(Wrap(work));
        _h.Step();
        // Frame 2 passes with the routine stopped. The restart call comes while the count is still
        // 2 and runs step 3 at once.
        Assert.Equal(new[] { "step 1@0", "step 2@1", "step 3@2", "step 4@3" }, _seen);

        IEnumerator Counting()
        {
            for (int i = 1; ; i++)
            {
                Note($"step {i}");
                yield return null;
            }
        }

        static IEnumerator Wrap(IEnumerator inner)
        {
            yield return inner;
        }
    }
}
