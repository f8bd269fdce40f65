using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// One point of a physical contact, seen from the receiving collider (<see cref="ThisCollider"/>). The
/// <see cref="Normal"/> is a unit vector pointing from <see cref="OtherCollider"/> towards the receiver, whichever
/// was made first: a character standing on flat ground hears (0, 1, 0), the ground hears (0, −1, 0).
/// <see cref="Point"/> lies on the receiver's surface; <see cref="Separation"/> is the distance between the
/// two surfaces along the normal, negative while they overlap and up to the world's contact offset while apart.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
