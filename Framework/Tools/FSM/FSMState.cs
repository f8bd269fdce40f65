/*
 * Runs one state's action and looks for the way out of it. Initialize has to run first: it hands
 * the controller to the action and the conditions, and keeps it for the later change of state.
 * Each Update ticks the action before testing the transitions, so conditions see what the action
 * did in that same update.
 */
using Engine.Core;

namespace Framework.Tools.FSM;

/// <summary>A state of an authored machine: an optional action and transitions in priority order.</summary>
public sealed class FSMState
{
    private FSMController? _controller;
    [Authored] private string _name = "";
    [Authored] private FSMAction? _action;
    [Authored] private List<FSMTransition> _transitions = new();

    public string Name { get => _name; set => _name = value; }

    public FSMAction? Action { get => _action; set => _action = value; }

    public List<FSMTransition> Transitions { get => _transitions; set => _transitions = value; }

    public void Initialize(FSMController controller)
    {
        _controller = controller;
        _action?.Initialize(controller);
        // Conditions also receive this state's action, which is null for a state without one.
        foreach (FSMTransition transition in _transitions)
            transition.Condition?.Initialize(_action, controller);
    }

    public void Enter() => _action?.OnEnter();

    public void Update()
    {
        _action?.OnUpdate();
        CheckTransitions();
    }

    public void Exit() => _action?.OnExit();

    /// <summary>Takes the first transition whose condition holds, if any.</summary>
    internal void CheckTransitions()
    {
        for (int i = 0; i < _transitions.Count; i++)
        {
            FSMTransition transition = _transitions[i];
            if (transition.Condition is null || transition.State is null)
                continue; // reported when the copies were made
            if (transition.Condition.Check())
            {
                // With the second and third conditions both true, only the second's target reaches
                // the controller.
                _controller!.TransitionToState(transition.State);
                return;
            }
        }
    }
}
