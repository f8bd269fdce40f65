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
        track.AddFootprint(path, "Obstacle", "Block", X, At, Width, Depth, TemplateWidth, 1f);
    }
}
