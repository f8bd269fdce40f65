using Engine.Core;
using Framework.BoundEvents;

namespace Framework.Signals.Listeners;

/// <summary>Invokes its bound <see cref="Action"/> with the value whenever its signal of type T is broadcast while it is enabled.</summary>
public abstract class SignalListener<T, TEvent> : Behaviour, ISignalListener, IAfterRead where TEvent : BoundEvent<T>, new()
{
    public Signal Signal = new();
    public TEvent Action = new();

    public string SignalName => Signal.Name;

    public string[] Actions => Action.GetAuthoredMethodNames();

    public abstract void Register();

    public abstract void Unregister();

    protected override void OnEnable() => Register();

    protected override void OnDisable() => Unregister();

    // The same method on the same listener each time, so the callback removed at disable is the one added at enable.
    protected void OnSignal(T value)
    {
        if (IsActiveAndEnabled)
            Action.Invoke(value); // a broadcast already running when this listener was switched off must not reach it
    }

    void IAfterRead.OnAfterRead() => SignalsStorage.Check(Signal);
}
