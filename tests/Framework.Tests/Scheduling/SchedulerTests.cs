/*
 * Checks Scheduler.Wait by stepping the harness: a callback runs once its game time has passed,
 * and the waits run as routines on one Scheduler object that the first call creates.
 */
using Engine.Core;
using Engine.Harness;
using Framework.Tests.Fixtures;
using Framework.Utils;

namespace Framework.Tests.Scheduling;

public sealed class SchedulerTests
{
    [Fact]
    public void Wait_runs_once_after_the_game_time_even_when_the_asker_was_deactivated()
    {
        using var h = new Harness();
        Host asker = Host.Create();
        int runs = 0;

        Scheduler.Wait(0.05f, () => runs++);
        // Wait was never given this object, so switching it off must not cancel the callback.
        asker.SceneObject.SetActive(false);
        h.Step(2);
        Assert.Equal(0, runs);
        h.Step(3);

        Assert.Equal(1, runs);
    }

    [Fact]
    public void Waits_share_one_scheduler_object_created_by_the_first_and_one_without_callback_just_ends()
    {
        using var h = new Harness();
        Assert.Null(h.World.Find("Scheduler"));

        Scheduler.Wait(0.02f, null);
        Scheduler.Wait(0.02f, () => { });
        // The wait with a null callback still counts as a running routine until its time is up.
        Assert.Equal(2, h.World.RunningRoutines);
        h.Step(3);

        Assert.Single(h.World.FindAll<Scheduler>());
        Assert.Equal(0, h.World.RunningRoutines);
    }
}
