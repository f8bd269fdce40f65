namespace Source.Level.Layout;

/// <summary>A group of idle characters standing in a circle, joining the player's crowd when it arrives.</summary>
public sealed class IdleGroup : TrackPiece
{
    /// <summary>How many characters wait in the group.</summary>
    public int Count = 8;

    /// <summary>Radius of the group's circle; none or less picks one that gives every character room.</summary>
    public float Radius;

    internal override void Expand(TrackBuilder track, string path)
    {
        if (Count < 1)
            throw track.Fail(path + ".Count", $"a group has at least one character, not {Count}");
        float radius = Radius > 0f ? Radius : MathF.Max(1.1f, 0.42f * MathF.Sqrt(Count));
        track.CheckAcross(path, X - radius, X + radius);
        track.CheckAlong(path, At, radius);
        track.AddElement(new Dictionary<string, object>
        {
            ["template"] = "Pickup",
            ["name"] = $"Idle Group {Count}",
            ["position"] = TrackBuilder.Vector(X, 0f, At),
            ["set"] = new Dictionary<string, object>
            {
                ["Pickup"] = new Dictionary<string, object> { ["_count"] = Count },
                ["SphereCollider"] = new Dictionary<string, object> { ["_radius"] = radius },
            },
        });
    }
}
