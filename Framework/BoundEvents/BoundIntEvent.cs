namespace Framework.BoundEvents;

/// <summary>A bound event passing one int.</summary>
public sealed class BoundIntEvent : BoundEvent<int>
{
}
