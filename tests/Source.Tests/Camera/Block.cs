using System.Globalization;
using System.Numerics;
using Engine.Core;
using Source.Camera;

namespace Source.Tests.Camera;

/// <summary>A static box standing for a level's wall, ground or ceiling, optionally marked as a camera limiter.</summary>
public sealed record Block(Vector3 Centre, Vector3 Size, CameraLimiterType? Limiter, string Layer = "Default")
{
    /// <summary>A wall one unit thick whose face towards the origin is at x = <paramref name="face"/>.</summary>
    public static Block Wall(float face, CameraLimiterType? limiter = CameraLimiterType.Horizontal, string layer = "Default") =>
        new(new Vector3(face + MathF.Sign(face) * 0.5f, 0f, 0f), new Vector3(1f, 20f, 20f), limiter, layer);

    /// <summary>A slab one unit thick whose face towards the origin is at y = <paramref name="face"/>.</summary>
    public static Block Slab(float face, CameraLimiterType? limiter = CameraLimiterType.Vertical, string layer = "Ground") =>
        new(new Vector3(0f, face + MathF.Sign(face) * 0.5f, 0f), new Vector3(20f, 1f, 20f), limiter, layer);

    public SceneObject Build()
    {
        string limiter = Limiter is { } type ? $$""", { "$type": "CameraLimiter", "_type": "{{type}}" }""" : "";
        string json = string.Create(CultureInfo.InvariantCulture, $$"""
            { "name": "Block", "layer": "{{Layer}}", "position": [{{Centre.X}}, {{Centre.Y}}, {{Centre.Z}}],
              "components": [{ "$type": "BoxCollider", "_size": [{{Size.X}}, {{Size.Y}}, {{Size.Z}}] }{{limiter}}] }
            """);
        return Templates.FromJson("Block", json).Instantiate();
    }
}
