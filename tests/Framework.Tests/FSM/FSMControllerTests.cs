/*
 * Runs state machines built from JSON and follows which state is current after each step. State,
 * Counting and Controller assemble the JSON text and instantiate it; CountingAction counts its
 * calls and WhenFinished holds once that action has had enough updates, so a transition can be
 * timed to an exact step. One test loads states from asset files instead, to check that
 * controllers sharing them do not affect one another.
 */
using Engine.Core;
using Engine.Harness;
using Framework.Tests.Fixtures;
using Framework.Tools.FSM;

namespace Framework.Tests.FSM;

public sealed class FSMControllerTests
{
    private const string Finished = """{"$type":"WhenFinished"}""";

    /// <summary>
    /// Action and condition are pasted in as raw JSON, so callers may pass an object or the word
    /// null; names and targets are put in quotes here. With no transitions the array comes out
    /// empty.
    /// </summary>
    private static string State(string name, string action, params (string Condition, string Target)[] transitions) =>
        $$"""{"_name":"{{name}}","_action":{{action}},"_transitions":[{{string.Join(",", transitions.Select(t => $$"""{"_condition":{{t.Condition}},"StateName":"{{t.Target}}"}"""))}}]}""";

    /// <summary>
    /// The default of 1 finishes on the first update, and 99 keeps a state unfinished for the
    /// length of a test.
    /// </summary>
    private static string Counting(int finishAfter = 1, string label = "") =>
        $$"""{"$type":"CountingAction","FinishAfter":{{finishAfter}},"Label":"{{label}}"}""";

    private static FSMController Controller(string name, params string[] states) =>
        Templates.FromJson(name, $$"""{"name":"{{name}}","components":[{"$type":"FSMController","_states":[{{string.Join(",", states)}}]}]}""")
            .Instantiate().GetComponent<FSMController>()!;

    /// <summary>
    /// Fails with a cast or null error if the state holds anything but a CountingAction, so use it
    /// just for states built with one.
    /// </summary>
    private static CountingAction ActionOf(FSMController c, int state) => (CountingAction)c.States[state].Action!;

    [Fact]
    public void The_initial_state_is_current_without_being_entered_and_the_first_holding_transition_wins()
    {
        using var h = new Harness();
        // Both transitions of A hold at the same moment, so the order in which they are listed
        // decides between B and C.
        FSMController c = Controller("M",
            State("A", Counting(2), (Finished, "B"), (Finished, "C")),
            State("B", Counting(2), (Finished, "A")),
            State("C", Counting()));

        // A needs two updates and gets its first here. Enters stays 0 because becoming the initial
        // state does not call OnEnter.
        h.Step();
        Assert.Same(c.States[0], c.CurrentState);
        Assert.Equal((0, 1), (ActionOf(c, 0).Enters, ActionOf(c, 0).Updates));

        // A's second update finishes it, and the change to B happens within this same step.
        h.Step();
        Assert.Same(c.States[1], c.CurrentState);
        Assert.Equal((1, 0), (ActionOf(c, 1).Enters, ActionOf(c, 1).Updates)); // the new state updates from the next tick

        // B takes its two updates and leads back to A, which now counts one real entry and one
        // exit. C was never entered.
        h.Step(2);
        Assert.Same(c.States[0], c.CurrentState);
        Assert.Equal((1, 1), (ActionOf(c, 0).Enters, ActionOf(c, 0).Exits));
        Assert.Equal(0, ActionOf(c, 2).Enters);
        Assert.Same(c, ActionOf(c, 1).Owner);
    }

    [Fact]
    public void Controllers_sharing_authored_states_run_private_copies_and_leave_the_assets_untouched()
    {
        using var assets = new TempAssets(
            ("Resources/FSM/Wait.json", """{"_name":"Wait","_action":""" + Counting(2) + ""","_transitions":[{"_condition":""" + Finished + ""","_state":{"$asset":"FSM/Done"}}]}"""),
            ("Resources/FSM/Done.json", """{"_name":"Done","_action":""" + Counting(1) + "}"));
        Resources.ClearCache();
        using var h = new Harness(assets.Root);
        string controller = """{"components":[{"$type":"FSMController","_states":[{"$asset":"FSM/Wait"},{"$asset":"FSM/Done"}]}]}""";
        var fast = Templates.FromJson("Fast", controller).Instantiate().GetComponent<FSMController>()!;
        // Gives the first controller a head start of one update, so after the next step it has two
        // and moves on while the second has one and still waits.
        h.Step();
        var slow = Templates.FromJson("Slow", controller).Instantiate().GetComponent<FSMController>()!;
        h.Step();

        Assert.Equal(("Done", "Wait"), (fast.CurrentState!.Name, slow.CurrentState!.Name));
        // Changes one copy at run time. If the action were shared, the other controller and the
        // asset would show 5 as well.
        ActionOf(slow, 0).FinishAfter = 5;
        h.Step();

        FSMState authored = Resources.Load<FSMState>("FSM/Wait")!;
        Assert.Equal("Wait", slow.CurrentState.Name);
        Assert.NotSame(ActionOf(fast, 0), ActionOf(slow, 0));
        Assert.Equal(2, ActionOf(fast, 0).FinishAfter);
        Assert.Equal((2, 0), (((CountingAction)authored.Action!).FinishAfter, ((CountingAction)authored.Action!).Updates));
        // The transition was authored with a reference to the Done asset, yet it has to lead to
        // this controller's own copy of that state; otherwise it would leave the private set.
        Assert.Same(fast.States[1], fast.States[0].Transitions[0].State);
        Assert.NotSame(authored, fast.States[0]);
    }

    [Fact]
    public void Transitioning_by_name_enters_every_state_of_that_name_in_order_and_an_unknown_name_does_nothing()
    {
        using var h = new Harness();
        FSMController c = Controller("M", State("Start", Counting(99, "start")), State("X", Counting(99, "x1")), State("X", Counting(99, "x2")));
        h.Step();
        var log = new List<string>();
        // Logs are attached after the first step, so they record just the transitions requested
        // below.
        foreach (FSMState s in c.States)
            ((CountingAction)s.Action!).Log = log;

        c.TransitionToState("X");
        c.TransitionToState("Nowhere");
        // Moving to the state that is already current is a real transition: it exits and enters
        // again.
        c.TransitionToState(c.CurrentState!);

        // The first four entries come from the name X, which passes through x1 and ends in x2. The
        // unknown name adds nothing, and the last two entries are x2 re-entering itself.
        Assert.Equal(new[] { "exit start", "enter x1", "exit x1", "enter x2", "exit x2", "enter x2" }, log);
        Assert.Same(c.States[2], c.CurrentState);
    }

    [Fact]
    public void A_controller_without_states_logs_and_stays_idle()
    {
        using var h = new Harness();
        FSMController c = Controller("Empty");

        h.Step(2);

        Assert.Null(c.CurrentState);
        Assert.True(h.LogLines.Contains("Failed to initialize FSMController for \"Empty\" as it has no states", LogLevel.Info));
    }

    [Fact]
    public void Transitions_without_a_condition_or_a_known_target_are_reported_and_never_taken()
    {
        using var h = new Harness();
        // FinishAfter 0 makes the action finished before any update, so the condition on the Ghost
        // transition holds from the start. That the controller stays in A is therefore due to the
        // missing target and not to the condition.
        FSMController c = Controller("Broken",
            """{"_name":"A","_action":{"$type":"CountingAction","FinishAfter":0},"_transitions":[{"StateName":"B"},{"_condition":{"$type":"WhenFinished"},"StateName":"Ghost"}]}""",
            State("B", "null"));

        h.Step(3);

        Assert.Equal("A", c.CurrentState!.Name);
        // Two transitions were authored and one is left.
        Assert.Single(c.States[0].Transitions);
        Assert.True(h.LogLines.Contains("a transition of state \"A\" has no condition", LogLevel.Error));
        Assert.True(h.LogLines.Contains("leads to \"Ghost\", which is not one of its states", LogLevel.Error));
    }
}
