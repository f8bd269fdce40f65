/*
 * Sends an int under Signal.Name, chosen by PickValue, handed in directly or read from a given
 * provider.
 */
using Engine.Core;
using Framework.Signals.ParameterProviders;

namespace Framework.Signals.Broadcasters;

/// <summary>Sends a signal carrying a int.</summary>
public sealed class IntSignalBroadcaster : SignalBroadcaster<int, IntParameterProvider>
{
    public override void Broadcast() => SignalsManager.Broadcast(Signal.Name, PickValue());

    public override void Broadcast(int parameter) => SignalsManager.Broadcast(Signal.Name, parameter);

    public override void Broadcast(IntParameterProvider parameterProvider)
    {
        // A provider that doesn't exist means no signal, not one carrying Parameter.
        if (EngineObject.Exists(parameterProvider))
            SignalsManager.Broadcast(Signal.Name, parameterProvider.GetValue());
    }
}
