using Engine.Core;
using Framework.BoundEvents;

namespace Framework.Events;

/// <summary>Invokes its bound response with the value whenever its int event fires while it is enabled.</summary>
public sealed class IntEventListener : GenericEventListener<int>
{
    [Authored] private IntEvent? _event = null;
    [Authored] private BoundIntEvent _response = new();

    public override void Callback(int value) => _response.Invoke(value);

    protected override void OnEnable() => _event?.Register(this);

    protected override void OnDisable() => _event?.Unregister(this);
}
