using Framework.BoundEvents;

namespace Framework.Signals;

/// <summary>The registry of signals carrying one T: one bound event per exact, case-sensitive name.</summary>
public sealed class SignalHandler<T, TEvent> where TEvent : BoundEvent<T>, new()
{
    private readonly Dictionary<string, TEvent> _signalsDictionary = new(StringComparer.Ordinal);

    public void Register(string signalName, Action<T> callback)
    {
        if (!_signalsDictionary.TryGetValue(signalName, out TEvent? signalEvent))
        {
            signalEvent = new TEvent();
            _signalsDictionary.Add(signalName, signalEvent);
        }
        signalEvent.AddListener(callback);
    }

    /// <summary>Removes every registration of the callback; the name keeps its (possibly empty) entry.</summary>
    public void Unregister(string signalName, Action<T> callback)
    {
        if (_signalsDictionary.TryGetValue(signalName, out TEvent? signalEvent))
            signalEvent.RemoveListener(callback);
    }

    /// <summary>The callbacks registered under every name together.</summary>
    public int ListenerCount
    {
        get
        {
            int count = 0;
            foreach (TEvent signalEvent in _signalsDictionary.Values)
                count += signalEvent.ListenerCount;
            return count;
        }
    }

    /// <summary>Calls the callbacks in registration order, as registered when the broadcast began.</summary>
    public void Broadcast(string signalName, T value)
    {
        if (_signalsDictionary.TryGetValue(signalName, out TEvent? signalEvent))
            signalEvent.Invoke(value);
    }
}
