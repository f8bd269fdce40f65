namespace Framework.Events;

/// <summary>
/// A shared event asset: listener components subscribe while enabled and <see cref="Fire"/> calls them, last
/// registered first, so a listener that leaves during the walk makes it skip no one.
/// </summary>
public sealed class Event
{
    private readonly List<EventListener> _eventListeners = new();

    public void Register(EventListener listener)
    {
        if (!_eventListeners.Contains(listener))
            _eventListeners.Add(listener);
    }

    public void Unregister(EventListener listener) => _eventListeners.Remove(listener);

    public void Fire()
    {
        for (int i = _eventListeners.Count - 1; i >= 0; i--)
            if (i < _eventListeners.Count)
                _eventListeners[i].OnEventFired();
    }
}
