using System.Numerics;

namespace Engine.Physics;

/// <summary>One contact point as collected after a step, its normal pointing at the pair's first collider.</summary>
internal readonly record struct ContactSample(Vector3 Point, Vector3 Normal, float Separation);
