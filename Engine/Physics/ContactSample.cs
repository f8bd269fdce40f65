using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// One contact point as collected after a step: on the pair's first collider's surface, its normal pointing at
/// that collider, the separation negative while overlapping.
/// </summary>
internal readonly record struct ContactSample(Vector3 Point, Vector3 Normal, float Separation);
