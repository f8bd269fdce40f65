using Engine.Core;
using Framework.BoundEvents;

namespace Framework.Tools.Misc;

/// <summary>Turns one bool into one of two bound events.</summary>
public sealed class BoolEventSwitch : Behaviour
{
    public BoundVoidEvent OnTrue = new();
    public BoundVoidEvent OnFalse = new();

    public void Switch(bool value)
    {
        if (value)
            OnTrue.Invoke();
        else
            OnFalse.Invoke();
    }
}
