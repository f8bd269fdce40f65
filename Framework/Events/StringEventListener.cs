using Engine.Core;
using Framework.BoundEvents;

namespace Framework.Events;

/// <summary>Invokes its bound response with the value whenever its string event fires while it is enabled.</summary>
public sealed class StringEventListener : GenericEventListener<string>
{
    [Authored] private StringEvent? _event = null;
    [Authored] private BoundStringEvent _response = new();

    public override void Callback(string value) => _response.Invoke(value);

    protected override void OnEnable() => _event?.Register(this);

    protected override void OnDisable() => _event?.Unregister(this);
}
