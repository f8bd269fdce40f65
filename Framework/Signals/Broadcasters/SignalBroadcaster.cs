using Engine.Core;

namespace Framework.Signals.Broadcasters;

/// <summary>Sends a signal without a value when <see cref="Broadcast"/> is called, typically from a bound event.</summary>
public sealed class SignalBroadcaster : Behaviour, ISignalBroadcaster, IAfterRead
{
    public Signal Signal = new();

    public string SignalName => Signal.Name;

    public void Broadcast() => SignalsManager.Broadcast(Signal.Name);

    void IAfterRead.OnAfterRead() => SignalsStorage.Check(Signal);
}
