/*
 * Registers OnSignal as an Action<float>; the fresh delegate in Unregister equals the registered
 * one, having the same target and method.
 */
using Framework.BoundEvents;

namespace Framework.Signals.Listeners;

/// <summary>Listens to a signal carrying a float.</summary>
public sealed class FloatSignalListener : SignalListener<float, BoundFloatEvent>
{
    public override void Register() => SignalsManager.Register(Signal.Name, (Action<float>)OnSignal);

    public override void Unregister() => SignalsManager.Unregister(Signal.Name, (Action<float>)OnSignal);
}
