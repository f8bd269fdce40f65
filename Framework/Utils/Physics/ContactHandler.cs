using Engine.Core;
using Engine.Physics;

namespace Framework.Utils.Physics;

/// <summary>Raises typed events for trigger contacts with objects that carry a <typeparamref name="T"/>.</summary>
public abstract class ContactHandler<T> : Behaviour
    where T : class
{
    public event Action<T>? Entered;

    public event Action<T>? Exited;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<T>() is { } component)
            Entered?.Invoke(component);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<T>() is { } component)
            Exited?.Invoke(component);
    }
}
