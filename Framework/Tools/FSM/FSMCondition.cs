namespace Framework.Tools.FSM;

/// <summary>Decides whether a transition is taken; each controller runs a private copy of it.</summary>
public abstract class FSMCondition
{
    protected FSMAction? Action;
    protected FSMController? Controller;

    public virtual void Initialize(FSMAction? action, FSMController controller)
    {
        Action = action;
        Controller = controller;
    }

    public abstract bool Check();
}
