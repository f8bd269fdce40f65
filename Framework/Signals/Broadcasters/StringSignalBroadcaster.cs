/*
 * Sends a string under Signal.Name, picked by PickValue, passed as the argument or read from a
 * provider.
 */
using Engine.Core;
using Framework.Signals.ParameterProviders;

namespace Framework.Signals.Broadcasters;

/// <summary>Sends a signal carrying a string.</summary>
public sealed class StringSignalBroadcaster : SignalBroadcaster<string, StringParameterProvider>
{
    public override void Broadcast() => SignalsManager.Broadcast(Signal.Name, PickValue());

    public override void Broadcast(string parameter) => SignalsManager.Broadcast(Signal.Name, parameter);

    public override void Broadcast(StringParameterProvider parameterProvider)
    {
        // Only PickValue falls back to Parameter; here a provider that doesn't exist sends
        // nothing.
        if (EngineObject.Exists(parameterProvider))
            SignalsManager.Broadcast(Signal.Name, parameterProvider.GetValue());
    }
}
