using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Where a ray met a collider: point, surface normal, distance from the origin and the collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;
    public readonly Transform Transform => Collider.Transform;
}
