using System.Numerics;

namespace Engine.Physics;

/// <summary>One point of a physical contact, seen from the receiving collider: the normal points towards it.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
