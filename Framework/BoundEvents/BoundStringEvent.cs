namespace Framework.BoundEvents;

/// <summary>A bound event passing one string.</summary>
public sealed class BoundStringEvent : BoundEvent<string>
{
}
