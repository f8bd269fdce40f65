/*
 * Sends a bool under Signal.Name, taken from PickValue, from the argument or from a given
 * provider.
 */
using Engine.Core;
using Framework.Signals.ParameterProviders;

namespace Framework.Signals.Broadcasters;

/// <summary>Sends a signal carrying a bool.</summary>
public sealed class BoolSignalBroadcaster : SignalBroadcaster<bool, BoolParameterProvider>
{
    public override void Broadcast() => SignalsManager.Broadcast(Signal.Name, PickValue());

    public override void Broadcast(bool parameter) => SignalsManager.Broadcast(Signal.Name, parameter);

    public override void Broadcast(BoolParameterProvider parameterProvider)
    {
        // Without an existing provider nothing is sent; this overload doesn't fall back to
        // Parameter.
        if (EngineObject.Exists(parameterProvider))
            SignalsManager.Broadcast(Signal.Name, parameterProvider.GetValue());
    }
}
