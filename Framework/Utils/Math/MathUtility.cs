using System.Numerics;
using Engine.Core;

namespace Framework.Utils.Math;

/// <summary>Remapping, angles, rotation about a pivot and ballistic launch velocities.</summary>
public static class MathUtility
{
    public static float Remap(float value, float min1, float max1, float min2, float max2) =>
        (value - min1) * (max2 - min2) / (max1 - min1) + min2;

    /// <summary>The angle in degrees between two unit vectors, exactly 0 or 180 at the ends.</summary>
    public static float GetAngle(Vector3 lhs, Vector3 rhs)
    {
        float d = Vector3.Dot(lhs, rhs);
        if (d >= 1f)
            return 0f;
        if (d <= -1f)
            return 180f;
        return MathF.Acos(d) * 57.29578f;
    }

    public static Vector3 RotatePointAroundPivot(Vector3 point, Vector3 pivot, Vector3 angles) =>
        Engine.Core.Rotation.Rotate(Engine.Core.Rotation.Euler(angles), point - pivot) + pivot;

    /// <summary>The velocity that lands a projectile fired <paramref name="angle"/> degrees up on the destination.</summary>
    public static Vector3 GetBallisticVelocity(Vector3 position, Vector3 destination, float angle) =>
        GetBallisticVelocity(position, destination, angle, Engine.Physics.Physics.Gravity.Length());

    internal static Vector3 GetBallisticVelocity(Vector3 position, Vector3 destination, float angle, float gravity)
    {
        Vector3 dir = destination - position;
        float h = dir.Y;
        dir.Y = 0f;
        float dist = dir.Length();
        float a = angle * 0.017453292f;
        dir.Y = dist * MathF.Tan(a);
        dist += h / MathF.Tan(a);
        float speed = MathF.Sqrt(dist * gravity / MathF.Sin(2f * a));
        if (float.IsNaN(speed))
            speed = 1f;
        return speed * Mathf.Normalized(dir);
    }
}
