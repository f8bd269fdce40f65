using System.Numerics;

namespace RawRaylib;

/// <summary>Where the camera stands and looks, and its vertical field of view in degrees.</summary>
public readonly record struct RawView(Vector3 Position, Vector3 Target, float FieldOfView);
