namespace Framework.BoundEvents;

/// <summary>A bound event passing one float.</summary>
public sealed class BoundFloatEvent : BoundEvent<float>
{
}
