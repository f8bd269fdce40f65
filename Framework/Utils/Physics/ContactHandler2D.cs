using Engine.Core;
using Engine.Physics;

namespace Framework.Utils.Physics;

/// <summary>Raises typed events for 2D trigger contacts with objects that carry a <typeparamref name="T"/>.</summary>
public abstract class ContactHandler2D<T> : Behaviour
    where T : class
{
    public event Action<T>? Entered;

    public event Action<T>? Exited;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<T>() is { } component)
            Entered?.Invoke(component);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.GetComponent<T>() is { } component)
            Exited?.Invoke(component);
    }
}
