using Engine.Core;

namespace Framework.Tools.FSM;

/// <summary>
/// A condition and the state it leads to. The target is authored as a state asset in <c>_state</c>, or by its name in
/// <c>StateName</c> where referring to the asset would make the assets refer to each other in a circle.
/// </summary>
public sealed class FSMTransition
{
    [Authored] private FSMCondition? _condition;
    [Authored] private FSMState? _state;
    public string? StateName;

    public FSMCondition? Condition { get => _condition; set => _condition = value; }

    public FSMState? State { get => _state; set => _state = value; }
}
