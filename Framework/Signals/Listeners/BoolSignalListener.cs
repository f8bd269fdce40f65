/*
 * Registers OnSignal under Signal.Name as an Action<bool>; Unregister builds an equal delegate,
 * since delegates compare by target and method.
 */
using Framework.BoundEvents;

namespace Framework.Signals.Listeners;

/// <summary>Listens to a signal carrying a bool.</summary>
public sealed class BoolSignalListener : SignalListener<bool, BoundBoolEvent>
{
    public override void Register() => SignalsManager.Register(Signal.Name, (Action<bool>)OnSignal);

    public override void Unregister() => SignalsManager.Unregister(Signal.Name, (Action<bool>)OnSignal);
}
