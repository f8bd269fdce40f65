namespace Framework.Signals;

/// <summary>The registry of signals without a value: one callback list per exact, case-sensitive name.</summary>
public sealed class SignalHandler
{
    private readonly Dictionary<string, Action?> _signalsDictionary = new(StringComparer.Ordinal);

    public void Register(string signalName, Action callback)
    {
        _signalsDictionary.TryGetValue(signalName, out Action? callbacks);
        _signalsDictionary[signalName] = callbacks + callback;
    }

    /// <summary>Removes every registration of the callback; the name keeps its (possibly empty) entry.</summary>
    public void Unregister(string signalName, Action callback)
    {
        if (_signalsDictionary.TryGetValue(signalName, out Action? callbacks))
            _signalsDictionary[signalName] = (Action?)Delegate.RemoveAll(callbacks, callback);
    }

    /// <summary>The callbacks registered under every name together.</summary>
    public int ListenerCount
    {
        get
        {
            int count = 0;
            foreach (Action? callbacks in _signalsDictionary.Values)
                count += callbacks?.GetInvocationList().Length ?? 0;
            return count;
        }
    }

    /// <summary>Calls the callbacks in registration order, as registered when the broadcast began.</summary>
    public void Broadcast(string signalName)
    {
        if (_signalsDictionary.TryGetValue(signalName, out Action? callbacks))
            callbacks?.Invoke();
    }
}
