/*
 * Sends a Vector3 under Signal.Name, which PickValue selects, the caller supplies or a given
 * provider returns.
 */
using System.Numerics;
using Engine.Core;
using Framework.Signals.ParameterProviders;

namespace Framework.Signals.Broadcasters;

/// <summary>Sends a signal carrying a Vector3.</summary>
public sealed class Vector3SignalBroadcaster : SignalBroadcaster<Vector3, Vector3ParameterProvider>
{
    public override void Broadcast() => SignalsManager.Broadcast(Signal.Name, PickValue());

    public override void Broadcast(Vector3 parameter) => SignalsManager.Broadcast(Signal.Name, parameter);

    public override void Broadcast(Vector3ParameterProvider parameterProvider)
    {
        // The value is read only from an existing provider; otherwise the call ends without a
        // signal.
        if (EngineObject.Exists(parameterProvider))
            SignalsManager.Broadcast(Signal.Name, parameterProvider.GetValue());
    }
}
