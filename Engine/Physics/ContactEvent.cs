using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// One hook call for both colliders of a pair, as found after a step: its kind, whether the pair overlaps as a
/// trigger, and for a physical contact its points (a range of the step's samples) and the bodies' velocities.
/// </summary>
internal readonly record struct ContactEvent(byte Kind, bool Trigger, Collider A, Collider B, int PointStart, int PointCount,
    Vector3 VelocityA, Vector3 VelocityB)
{
    public const byte Enter = 0, Stay = 1, Exit = 2;
}
