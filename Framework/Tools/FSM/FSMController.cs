using System.Reflection;
using Engine.Core;

namespace Framework.Tools.FSM;

/// <summary>
/// Runs one authored state machine on private copies of its states, actions and conditions, so that several
/// controllers can share one authored graph; the current state's action runs and its transitions are checked every frame tick.
/// </summary>
public sealed class FSMController : Behaviour
{
    [Authored] private List<FSMState> _states = new();

    /// <summary>The copies this controller runs; made at its start.</summary>
    public List<FSMState> States { get; private set; } = new();

    public FSMState? CurrentState { get; private set; }

    protected override void OnStart()
    {
        CreateStates();
        if (States.Count == 0)
        {
            Log.Info(string.Format("Failed to initialize FSMController for \"{0}\" as it has no states", SceneObject.Name));
            return;
        }
        CurrentState = States[0];
        foreach (FSMState state in States)
            state.Initialize(this);
    }

    protected override void OnTick() => CurrentState?.Update();

    public void TransitionToState(FSMState nextState)
    {
        CurrentState?.Exit();
        nextState.Enter();
        CurrentState = nextState;
    }

    /// <summary>Enters every state with this name, in list order; nothing when none has it.</summary>
    public void TransitionToState(string stateName)
    {
        foreach (FSMState state in States)
            if (state.Name == stateName)
                TransitionToState(state);
    }

    /// <summary>Copies public fields and authored private fields of the origin's run-time type; references are shared.</summary>
    internal static void CopyPublicFields<T>(T origin, T destination) where T : class
    {
        for (Type? type = origin.GetType(); type is not null && type != typeof(object); type = type.BaseType)
            foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if ((field.IsPublic || field.IsDefined(typeof(AuthoredAttribute), true)) && !field.IsInitOnly)
                    field.SetValue(destination, field.GetValue(origin));
    }

    private void CreateStates()
    {
        States = new List<FSMState>();
        foreach (FSMState? authored in _states)
        {
            if (authored is null)
                continue;
            var copy = new FSMState { Name = authored.Name };
            copy.Action = authored.Action is null ? null : Copy(authored.Action);
            copy.Transitions = new List<FSMTransition>(authored.Transitions.Count);
            foreach (FSMTransition? transition in authored.Transitions)
            {
                if (transition?.Condition is null)
                {
                    Log.Error($"FSMController '{SceneObject.Name}': a transition of state \"{authored.Name}\" has no condition and is left out");
                    continue;
                }
                copy.Transitions.Add(new FSMTransition
                {
                    Condition = Copy(transition.Condition),
                    StateName = transition.State?.Name ?? transition.StateName,
                });
            }
            States.Add(copy);
        }
        foreach (FSMState state in States)
            foreach (FSMTransition transition in state.Transitions)
            {
                transition.State = States.Find(s => s.Name == transition.StateName);
                if (transition.State is null)
                    Log.Error($"FSMController '{SceneObject.Name}': a transition of state \"{state.Name}\" leads to \"{transition.StateName}\", which is not one of its states, and is never taken");
            }
    }

    private static T Copy<T>(T origin) where T : class
    {
        var copy = (T)Activator.CreateInstance(origin.GetType(), nonPublic: true)!;
        CopyPublicFields(origin, copy);
        return copy;
    }
}
