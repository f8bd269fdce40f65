namespace Framework.Tools.Gameplay;

/// <summary>
/// One current value of an enumeration and a table of callbacks per (from, to) pair. Any state may be set at any
/// time; the table only decides which changes run a callback, which already sees the new state.
/// </summary>
public sealed class StateMachine<T> where T : struct
{
    private readonly Dictionary<T, Dictionary<T, Action?>> _transitions;

    public StateMachine()
    {
        if (!typeof(T).IsEnum)
            throw new InvalidOperationException(string.Format("{0} is not an enum. Can't create a state machine", typeof(T).Name));
        _transitions = new Dictionary<T, Dictionary<T, Action?>>();
        // Enum values come sorted by their unsigned binary value, so the first is the lowest.
        Array values = Enum.GetValues(typeof(T));
        CurrentState = values.Length > 0 ? (T)values.GetValue(0)! : default;
    }

    public StateMachine(T initialState) : this() => CurrentState = initialState;

    public T CurrentState { get; private set; }

    /// <summary>Registers <paramref name="action"/> for leaving <paramref name="stateA"/> into <paramref name="stateB"/>, replacing any earlier one.</summary>
    public void AddTransition(T stateA, T stateB, Action? action)
    {
        if (!_transitions.TryGetValue(stateA, out Dictionary<T, Action?>? targets))
            _transitions[stateA] = targets = new Dictionary<T, Action?>();
        targets[stateB] = action;
    }

    /// <summary>Changes the state, then runs the pair's callback if one is registered; a nested change inside it completes first.</summary>
    public void SetState(T state)
    {
        Action? action = null;
        if (_transitions.TryGetValue(CurrentState, out Dictionary<T, Action?>? targets))
            targets.TryGetValue(state, out action);
        CurrentState = state;
        action?.Invoke();
    }

    public bool IsInState(T state) => EqualityComparer<T>.Default.Equals(CurrentState, state);
}
