/*
 * Tests Task, which runs an IEnumerator on a host and calls its subscribers once the work has come
 * to its end. Subscribe returns the task, so calls can be chained up to Start, and Stop halts the
 * work without discarding its position. The Work class at the bottom supplies routines that log
 * their progress, and TaskManagerTests uses it too. Start runs a routine up to its first yield,
 * and each Harness.Step then carries it on.
 */
using System.Collections;
using Engine.Core;
using Engine.Harness;
using Framework.Tests.Fixtures;
using Framework.Utils;
using Task = Framework.Tasking.Task;

namespace Framework.Tests.Tasking;

public sealed class TaskTests
{
    [Fact]
    public void Create_hosts_on_the_scheduler_and_callbacks_run_after_the_work_in_subscription_order()
    {
        using var h = new Harness();
        var log = new List<string>();
        Task task = Task.Create(Work.Frames("w", 2, log));
        task.Subscribe(() => log.Add("first")).Subscribe(() => log.Add("second")).Start();
        // Subscribed after Start but before the work has ended, so it still counts and runs last.
        task.Subscribe(() => log.Add("late subscriber"));

        h.Step(3);

        Assert.Equal(new[] { "w start", "w end", "first", "second", "late subscriber" }, log);
        Assert.Same(Scheduler.Instance.SceneObject, h.World.Find("Scheduler"));
    }

    [Fact]
    public void Start_twice_starts_the_work_once_and_a_finished_task_never_runs_again()
    {
        using var h = new Harness();
        var log = new List<string>();
        var task = new Task(Host.Create(), Work.Frames("w", 1, log));
        task.Subscribe(() => log.Add("done"));

        task.Start();
        // The first repeat comes while the work runs and the next Start once it has finished;
        // neither may add a line to the log.
        task.Start();
        h.Step(2);
        task.Start();
        h.Step(2);

        Assert.Equal(new[] { "w start", "w end", "done" }, log);
    }

    [Fact]
    public void Stop_skips_the_callbacks_and_a_new_start_continues_where_the_work_stood()
    {
        using var h = new Harness();
        var log = new List<string>();
        var task = new Task(Host.Create(), Work.Steps("w", 3, log));
        task.Subscribe(() => log.Add("done"));

        task.Start();
        h.Step();
        // Start logs "w 0" and the step logs "w 1". The enumerator keeps its place through Stop,
        // so the second Start goes on with "w 2" rather than from the beginning.
        task.Stop();
        h.Step(3);
        Assert.Equal(new[] { "w 0", "w 1" }, log);

        task.Start();
        h.Step(3);
        Assert.Equal(new[] { "w 0", "w 1", "w 2", "done" }, log);
    }

    [Theory]
    [InlineData("throws")]
    [InlineData("host deactivated")]
    public void Work_that_does_not_finish_never_runs_the_callbacks(string how)
    {
        using var h = new Harness();
        var log = new List<string>();
        Host host = Host.Create();
        var task = new Task(host, how == "throws" ? Work.Failing(log) : Work.Frames("w", 2, log));
        task.Subscribe(() => log.Add("done")).Start();

        // Start has already run the work to its first yield, so deactivating the host cuts it off
        // while it waits for a frame.
        if (how == "host deactivated")
            host.SceneObject.SetActive(false);
        h.Step(4);

        Assert.DoesNotContain("done", log);
    }
}

internal static class Work
{
    /// <summary>
    /// Yields once per frame asked for; with 0 frames, both lines are logged in the same run
    /// without a wait.
    /// </summary>
    public static IEnumerator Frames(string name, int frames, List<string> log)
    {
        log.Add(name + " start");
        for (int i = 0; i < frames; i++)
            yield return null;
        log.Add(name + " end");
    }

    /// <summary>
    /// Logs before each yield, so the number of lines tells how many times the routine has been
    /// resumed.
    /// </summary>
    public static IEnumerator Steps(string name, int steps, List<string> log)
    {
        for (int i = 0; i < steps; i++)
        {
            log.Add($"{name} {i}");
            yield return null;
        }
    }

    public static IEnumerator Failing(List<string> log)
    {
        log.Add("fail start");
        // The yield puts the exception into a later step, so it is raised while the work is being
        // resumed and not inside the caller's Start.
        yield return null;
        throw new InvalidOperationException("broken work");
    }
}
