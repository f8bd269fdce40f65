/*
 * Tests TaskManager, a queue that runs tasks one at a time on a Host and moves on when the current
 * one has finished and its callback has run. Each task is a Work.Frames routine writing a start
 * and an end line, with a callback writing a done line, so the shared log shows the exact order.
 * Harness.Step advances the frames that the routines wait for.
 */
using Engine.Harness;
using Framework.Tasking;
using Framework.Tests.Fixtures;

namespace Framework.Tests.Tasking;

public sealed class TaskManagerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each one begins with an
    /// empty log.
    /// </summary>
    private readonly List<string> _log = new();

    private void Add(TaskManager manager, string name, int frames = 2) =>
        manager.AddTask(Work.Frames(name, frames, _log), () => _log.Add(name + " done"));

    [Fact]
    public void Tasks_run_strictly_one_after_another_each_callback_before_the_next_begins()
    {
        using var h = new Harness();
        var manager = new TaskManager(Host.Create());
        Add(manager, "a");
        Add(manager, "b");
        Add(manager, "c");

        h.Step(10);

        Assert.Equal(new[] { "a start", "a end", "a done", "b start", "b end", "b done", "c start", "c end", "c done" }, _log);
    }

    [Theory]
    [InlineData("restore")]
    [InlineData("add")]
    public void Break_drops_the_current_task_and_waits_until_restored_or_given_more(string resume)
    {
        using var h = new Harness();
        var manager = new TaskManager(Host.Create());
        Add(manager, "a", 1);
        Add(manager, "b", 3);
        Add(manager, "c", 1);
        // Task a needs one frame, so after two steps it is done and b has begun but is still
        // waiting. Break therefore hits b in mid-run.
        h.Step(2);
        Assert.Equal("b start", _log[^1]);

        manager.Break();
        h.Step(5);
        Assert.Equal("b start", _log[^1]);

        if (resume == "restore")
            manager.Restore();
        else
            Add(manager, "d", 1);
        h.Step(5);

        Assert.DoesNotContain("b end", _log);
        string[] after = _log.SkipWhile(l => l != "b start").Skip(1).ToArray();
        // Task b is lost either way. Adding d also wakes the queue, but c was waiting first and so
        // runs before it.
        Assert.Equal(resume == "restore"
            ? new[] { "c start", "c end", "c done" }
            : new[] { "c start", "c end", "c done", "d start", "d end", "d done" }, after);
    }

    [Fact]
    public void Clear_stops_everything_and_a_later_task_starts_at_once()
    {
        using var h = new Harness();
        var manager = new TaskManager(Host.Create());
        Add(manager, "a");
        Add(manager, "b");
        h.Step();

        manager.Clear();
        h.Step(5);
        Assert.Equal(new[] { "a start" }, _log);

        Add(manager, "c");
        // No step lies between the call and this check: with nothing running, AddTask starts the
        // work up to its first yield at once.
        Assert.Equal("c start", _log[^1]);
    }

    [Fact]
    public void Restore_while_a_task_runs_starts_the_next_beside_it()
    {
        using var h = new Harness();
        var manager = new TaskManager(Host.Create());
        Add(manager, "a", 3);
        Add(manager, "b", 1);

        // Restore does not wait for a, which needs three frames. Task b starts next to it, needs
        // one frame and so finishes first.
        manager.Restore();
        h.Step(5);

        Assert.Equal(new[] { "a start", "b start", "b end", "b done", "a end", "a done" }, _log);
    }
}
