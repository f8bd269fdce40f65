/*
 * Ties the generic listener to Vector3 signals; the Action<Vector3> cast selects the manager's
 * Vector3 overload, so the same name broadcast without a value is not heard.
 */
using System.Numerics;
using Framework.BoundEvents;

namespace Framework.Signals.Listeners;

/// <summary>Listens to a signal carrying a Vector3.</summary>
public sealed class Vector3SignalListener : SignalListener<Vector3, BoundVector3Event>
{
    public override void Register() => SignalsManager.Register(Signal.Name, (Action<Vector3>)OnSignal);

    public override void Unregister() => SignalsManager.Unregister(Signal.Name, (Action<Vector3>)OnSignal);
}
