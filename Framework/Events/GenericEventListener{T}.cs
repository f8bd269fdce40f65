using Engine.Core;

namespace Framework.Events;

/// <summary>A component subscribed to a typed event asset while it is enabled.</summary>
public abstract class GenericEventListener<T> : Behaviour
{
    public abstract void Callback(T value);

    protected abstract override void OnEnable();

    protected abstract override void OnDisable();

    public void OnEventFired(T value) => Callback(value);
}
