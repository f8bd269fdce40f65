namespace Framework.Events;

/// <summary>A shared event asset carrying one T; fired to its listeners last registered first.</summary>
public abstract class GenericEvent<T>
{
    private readonly List<GenericEventListener<T>> _eventListeners = new();

    public void Register(GenericEventListener<T> listener)
    {
        if (!_eventListeners.Contains(listener))
            _eventListeners.Add(listener);
    }

    public void Unregister(GenericEventListener<T> listener) => _eventListeners.Remove(listener);

    public void Fire(T value)
    {
        for (int i = _eventListeners.Count - 1; i >= 0; i--)
            if (i < _eventListeners.Count)
                _eventListeners[i].OnEventFired(value);
    }
}
