/*
 * Tests StateMachine, which holds a current enum value and runs a callback when a change matches a
 * registered pair of old and new state. AddTransition registers a pair and SetState makes the
 * change, whether or not a pair exists for it. The tests collect callback output in a log or a
 * counter to see which callbacks ran and in what order. Phase is also the enum of the state
 * machine scenario in the allocation tests.
 */
using Framework.Tools.Gameplay;

namespace Framework.Tests.Tools.Gameplay;

internal enum Phase { Start, Play, Success, Failure }

/// <summary>
/// Has a negative member to show which value counts as the lowest when no starting state is given.
/// </summary>
internal enum Signed { Minus = -1, Zero = 0, One = 1 }

public sealed class StateMachineTests
{
    [Fact]
    public void Starts_in_the_lowest_value_or_the_given_one_without_running_anything()
    {
        int runs = 0;
        var fresh = new StateMachine<Phase>();
        var given = new StateMachine<Phase>(Phase.Success);
        // Leads into the state the machine is already in; registering it must not run the
        // callback, so the counter stays at 0.
        given.AddTransition(Phase.Start, Phase.Success, () => runs++);

        Assert.Equal(Phase.Start, fresh.CurrentState);
        Assert.Equal(Phase.Success, given.CurrentState);
        Assert.Equal(0, runs);
        // Values compare as unsigned numbers, so -1 is the highest.
        Assert.Equal(Signed.Zero, new StateMachine<Signed>().CurrentState);
    }

    [Fact]
    public void A_type_that_is_not_an_enumeration_is_refused_with_its_name()
    {
        // The type argument int compiles, so the refusal comes from the constructor at run time.
        var e = Assert.Throws<InvalidOperationException>(() => new StateMachine<int>());
        Assert.Equal("Int32 is not an enum. Can't create a state machine", e.Message);
    }

    [Fact]
    public void Only_registered_pairs_run_and_unregistered_changes_still_change_the_state()
    {
        var log = new List<string>();
        var machine = new StateMachine<Phase>();
        machine.AddTransition(Phase.Start, Phase.Play, () => log.Add("start>play"));

        machine.SetState(Phase.Play);
        // Play to Play is not a registered pair, so the repeat adds nothing to the log.
        machine.SetState(Phase.Play);
        Assert.Equal(new[] { "start>play" }, log);

        // No callback exists for this way back, but the state does change, and that is what lets
        // the next SetState(Play) match the Start to Play pair again.
        machine.SetState(Phase.Start);
        Assert.True(machine.IsInState(Phase.Start));
        machine.SetState(Phase.Play);
        Assert.Equal(new[] { "start>play", "start>play" }, log);
    }

    [Fact]
    public void Registering_a_pair_again_keeps_only_the_second_callback_and_self_pairs_run()
    {
        var log = new List<string>();
        var machine = new StateMachine<Phase>();
        machine.AddTransition(Phase.Start, Phase.Play, () => log.Add("first"));
        machine.AddTransition(Phase.Start, Phase.Play, () => log.Add("second"));
        machine.AddTransition(Phase.Play, Phase.Play, () => log.Add("again"));
        // A null callback is accepted: the change to Start below goes through and logs nothing.
        machine.AddTransition(Phase.Play, Phase.Start, null);

        // Start to Play logs "second", as the later registration replaced the first. Play to Play
        // then logs "again", because a registered self pair runs even though the state stays the
        // same.
        machine.SetState(Phase.Play);
        machine.SetState(Phase.Play);
        machine.SetState(Phase.Start);

        Assert.Equal(new[] { "second", "again" }, log);
        Assert.Equal(Phase.Start, machine.CurrentState);
    }

    [Fact]
    public void A_callback_sees_the_new_state_and_a_nested_change_completes_before_the_outer_call_returns()
    {
        var log = new List<string>();
        var machine = new StateMachine<Phase>();
        machine.AddTransition(Phase.Start, Phase.Play, () =>
        {
            log.Add($"enter play in {machine.CurrentState} {machine.IsInState(Phase.Play)}");
            // The state is already Play when the callback runs, so this call matches the Play to
            // Success pair. Its callback finishes before the next line here, which therefore sees
            // Success, and the outer SetState does not set Play again afterwards.
            machine.SetState(Phase.Success);
            log.Add($"after nested in {machine.CurrentState}");
        });
        machine.AddTransition(Phase.Play, Phase.Success, () => log.Add($"enter success in {machine.CurrentState}"));

        machine.SetState(Phase.Play);
        log.Add("returned");

        Assert.Equal(new[] { "enter play in Play True", "enter success in Success", "after nested in Success", "returned" }, log);
    }
}
