/*
 * Ties the generic listener to string signals; the Action<string> cast selects the manager's
 * string overload, so other value types never arrive.
 */
using Framework.BoundEvents;

namespace Framework.Signals.Listeners;

/// <summary>Listens to a signal carrying a string.</summary>
public sealed class StringSignalListener : SignalListener<string, BoundStringEvent>
{
    public override void Register() => SignalsManager.Register(Signal.Name, (Action<string>)OnSignal);

    public override void Unregister() => SignalsManager.Unregister(Signal.Name, (Action<string>)OnSignal);
}
