namespace Framework.BoundEvents;

/// <summary>A bound event passing one Vector3.</summary>
public sealed class BoundVector3Event : BoundEvent<System.Numerics.Vector3>
{
}
