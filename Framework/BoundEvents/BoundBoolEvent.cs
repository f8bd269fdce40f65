namespace Framework.BoundEvents;

/// <summary>A bound event passing one bool.</summary>
public sealed class BoundBoolEvent : BoundEvent<bool>
{
}
