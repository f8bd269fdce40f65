using Engine.Core;
using Framework.BoundEvents;

namespace Framework.Signals.Listeners;

/// <summary>Invokes its bound <see cref="Action"/> whenever its signal (without a value) is broadcast while it is enabled.</summary>
public sealed class SignalListener : Behaviour, ISignalListener, IAfterRead
{
    public Signal Signal = new();
    public BoundVoidEvent Action = new();

    public string SignalName => Signal.Name;

    public string[] Actions => Action.GetAuthoredMethodNames();

    protected override void OnEnable() => SignalsManager.Register(Signal.Name, OnSignal);

    protected override void OnDisable() => SignalsManager.Unregister(Signal.Name, OnSignal);

    // A broadcast already running when this listener was switched off must not reach it.
    private void OnSignal()
    {
        if (IsActiveAndEnabled)
            Action.Invoke();
    }

    void IAfterRead.OnAfterRead() => SignalsStorage.Check(Signal);
}
