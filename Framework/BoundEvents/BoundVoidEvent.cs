namespace Framework.BoundEvents;

/// <summary>A bound event passing no value: authored callbacks name methods without parameters.</summary>
public sealed class BoundVoidEvent : BoundEvent<ValueTuple>
{
    public void Invoke() => Invoke(default);
}
