using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Framework.Utils.Debug;

/// <summary>
/// Diagnostic shapes drawn as lines over the scene, each for <c>duration</c> seconds of game time (0: one frame).
/// The calls exist only in debug builds; a release build draws nothing and computes nothing.
/// </summary>
public static class DebugDrawer
{
    private const int CircleSegments = 24;

    /// <summary>The twelve edges of a box of <paramref name="size"/> round <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    [Conditional("DEBUG")]
    public static void DrawCube(Vector3 center, Vector3 size, Quaternion rotation, Color color, float duration)
    {
        Vector3 half = size * 0.5f;
        Span<Vector3> corners = stackalloc Vector3[8];
        // Corner i has +x for bit 0, +y for bit 1 and +z for bit 2; an edge joins corners one bit apart.
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            corners[i] = center + Vector3.Transform(local, rotation);
        }
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0)
                    DebugLines.Add(corners[i], corners[i | bit], color, duration);
    }

    /// <summary>A circle round <paramref name="position"/> in the plane whose normal is <paramref name="upVector"/>.</summary>
    [Conditional("DEBUG")]
    public static void DrawCircle(Vector3 position, Vector3 upVector, float radius, Color color, float duration)
    {
        Vector3 up = upVector.LengthSquared() > 1e-12f ? Vector3.Normalize(upVector) : Vector3.UnitY;
        // Any vector not along the normal gives the circle's first axis.
        Vector3 helper = MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 u = Vector3.Normalize(Vector3.Cross(up, helper)) * radius;
        Vector3 v = Vector3.Cross(up, u);
        Vector3 previous = position + u;
        for (int i = 1; i <= CircleSegments; i++)
        {
            float angle = i * (2f * MathF.PI / CircleSegments);
            Vector3 next = position + u * MathF.Cos(angle) + v * MathF.Sin(angle);
            DebugLines.Add(previous, next, color, duration);
            previous = next;
        }
    }

    /// <summary>A sphere shown as its three great circles about the world axes.</summary>
    [Conditional("DEBUG")]
    public static void DrawWireSphere(Vector3 position, float radius, Color color, float duration)
    {
        DrawCircle(position, Vector3.UnitX, radius, color, duration);
        DrawCircle(position, Vector3.UnitY, radius, color, duration);
        DrawCircle(position, Vector3.UnitZ, radius, color, duration);
    }
}
