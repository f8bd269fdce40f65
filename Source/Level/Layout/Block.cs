namespace Source.Level.Layout;

/// <summary>A standing obstacle: a character that bumps into it dies.</summary>
public sealed class Block : TrackPiece
{
    private const float TemplateWidth = 1.6f;

    /// <summary>Size across the track.</summary>
    public float Width = TemplateWidth;

    /// <summary>Size along the track.</summary>
    public float Depth = 1f;

    internal override void Expand(TrackBuilder track, string path)
    {
        track.CheckSize(path + ".Width", Width);
        track.CheckSize(path + ".Depth", Depth);
        track.CheckAcross(path, X - Width / 2f, X + Width / 2f);
        track.CheckAlong(path, At, Depth / 2f);
        track.AddElement(new Dictionary<string, object>
        {
            ["template"] = "Obstacle",
            ["name"] = "Block",
            ["position"] = TrackBuilder.Vector(X, 0f, At),
            ["scale"] = TrackBuilder.Vector(Width / TemplateWidth, 1f, Depth),
        });
    }
}
