using Engine.Core;

namespace Engine.Physics;

/// <summary>A shape that takes part in physics (filled in by the physics service).</summary>
public abstract class Collider : Behaviour
{
}
