namespace Engine.Physics;

/// <summary>A physical contact reported to behaviours (filled in by the physics service).</summary>
public sealed class Collision
{
}
