using Engine.Core;

namespace Engine.Physics;

/// <summary>A flat shape for UI-side trigger overlaps (filled in by the physics service).</summary>
public abstract class Collider2D : Behaviour
{
}
