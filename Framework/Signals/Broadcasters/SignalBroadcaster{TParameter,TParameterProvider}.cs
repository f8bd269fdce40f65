using Engine.Core;
using Framework.Signals.ParameterProviders;

namespace Framework.Signals.Broadcasters;

/// <summary>
/// Sends a signal carrying one value: a fixed <see cref="Parameter"/>, the value of a <see cref="Provider"/>, or the
/// value passed in. Its operations are meant to be bound to other components' events.
/// </summary>
public abstract class SignalBroadcaster<TParameter, TParameterProvider> : Behaviour, ISignalBroadcaster, IAfterRead
    where TParameterProvider : ParameterProvider<TParameter>
{
    public Signal Signal = new();
    public bool IsParameterProvided;
    public TParameter Parameter = default!;
    public TParameterProvider? Provider;

    public string SignalName => Signal.Name;

    /// <summary>Sends the provider's value when one is provided and set, otherwise <see cref="Parameter"/>.</summary>
    public abstract void Broadcast();

    public abstract void Broadcast(TParameter parameter);

    /// <summary>Sends the given provider's value; nothing without a provider.</summary>
    public abstract void Broadcast(TParameterProvider parameterProvider);

    /// <summary>The value the parameterless <see cref="Broadcast()"/> sends.</summary>
    protected TParameter PickValue() =>
        IsParameterProvided && EngineObject.Exists(Provider) ? Provider!.GetValue() : Parameter;

    void IAfterRead.OnAfterRead() => SignalsStorage.Check(Signal);
}
