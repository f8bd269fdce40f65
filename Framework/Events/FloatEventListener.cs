using Engine.Core;
using Framework.BoundEvents;

namespace Framework.Events;

/// <summary>Invokes its bound response with the value whenever its float event fires while it is enabled.</summary>
public sealed class FloatEventListener : GenericEventListener<float>
{
    [Authored] private FloatEvent? _event = null;
    [Authored] private BoundFloatEvent _response = new();

    public override void Callback(float value) => _response.Invoke(value);

    protected override void OnEnable() => _event?.Register(this);

    protected override void OnDisable() => _event?.Unregister(this);
}
