using Engine.Core;
using Framework.BoundEvents;

namespace Framework.Events;

/// <summary>Invokes its bound <see cref="Response"/> whenever its event asset fires while it is enabled.</summary>
public sealed class EventListener : Behaviour
{
    public Event? Event;
    public BoundVoidEvent Response = new();

    protected override void OnEnable() => Event?.Register(this);

    protected override void OnDisable() => Event?.Unregister(this);

    public void OnEventFired() => Response.Invoke();
}
