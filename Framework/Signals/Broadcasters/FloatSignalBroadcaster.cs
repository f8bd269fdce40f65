/*
 * Sends a float under Signal.Name, whether it comes from PickValue, the caller or a provider
 * passed in.
 */
using Engine.Core;
using Framework.Signals.ParameterProviders;

namespace Framework.Signals.Broadcasters;

/// <summary>Sends a signal carrying a float.</summary>
public sealed class FloatSignalBroadcaster : SignalBroadcaster<float, FloatParameterProvider>
{
    public override void Broadcast() => SignalsManager.Broadcast(Signal.Name, PickValue());

    public override void Broadcast(float parameter) => SignalsManager.Broadcast(Signal.Name, parameter);

    public override void Broadcast(FloatParameterProvider parameterProvider)
    {
        // Parameter is no fallback here: when the provider doesn't exist, no signal goes out.
        if (EngineObject.Exists(parameterProvider))
            SignalsManager.Broadcast(Signal.Name, parameterProvider.GetValue());
    }
}
