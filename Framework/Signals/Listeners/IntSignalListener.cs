/*
 * Registers OnSignal as an Action<int>; Unregister needs no stored delegate, because one with the
 * same target and method compares equal.
 */
using Framework.BoundEvents;

namespace Framework.Signals.Listeners;

/// <summary>Listens to a signal carrying a int.</summary>
public sealed class IntSignalListener : SignalListener<int, BoundIntEvent>
{
    public override void Register() => SignalsManager.Register(Signal.Name, (Action<int>)OnSignal);

    public override void Unregister() => SignalsManager.Unregister(Signal.Name, (Action<int>)OnSignal);
}
