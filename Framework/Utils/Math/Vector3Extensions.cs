/*
 * Builds changed copies of a vector: the struct arrives by value, so the caller's own vector stays
 * as it was and the result has to be assigned to take effect.
 */
using System.Numerics;
using Engine.Core;

namespace Framework.Utils.Math;

/// <summary>Copies of a vector with one component replaced, clamped or all truncated.</summary>
public static class Vector3Extensions
{
    public static Vector3 WithX(this Vector3 vector, float x) => vector with { X = x };

    public static Vector3 WithY(this Vector3 vector, float y) => vector with { Y = y };

    public static Vector3 WithZ(this Vector3 vector, float z) => vector with { Z = z };

    /// <summary>
    /// The other two components pass through untouched: (5, 7, 9) with the range 0 to 3 gives (3,
    /// 7, 9).
    /// </summary>
    public static Vector3 ClampX(this Vector3 vector, float min, float max) => vector with { X = Mathf.Clamp(vector.X, min, max) };

    public static Vector3 ClampY(this Vector3 vector, float min, float max) => vector with { Y = Mathf.Clamp(vector.Y, min, max) };

    public static Vector3 ClampZ(this Vector3 vector, float min, float max) => vector with { Z = Mathf.Clamp(vector.Z, min, max) };

    /// <summary>Each component truncated towards zero.</summary>
    public static Vector3 RoundToTint(this Vector3 vector) =>
        new(MathF.Truncate(vector.X), MathF.Truncate(vector.Y), MathF.Truncate(vector.Z));
}
