namespace Framework.Tools.FSM;

/// <summary>The work a state does while it is current; each controller runs a private copy of it.</summary>
public abstract class FSMAction
{
    protected FSMController? Controller;

    public abstract bool IsFinished { get; }

    public virtual void Initialize(FSMController controller) => Controller = controller;

    public abstract void OnEnter();

    public abstract void OnUpdate();

    public abstract void OnExit();
}
