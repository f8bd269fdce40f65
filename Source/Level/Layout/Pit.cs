namespace Source.Level.Layout;

/// <summary>A kill zone on the track: characters that step in drop out, and a leader figure that steps in fails.</summary>
public sealed class Pit : TrackPiece
{
    private const float TemplateSize = 3f;

    /// <summary>Size across the track.</summary>
    public float Width = TemplateSize;

    /// <summary>Size along the track.</summary>
    public float Length = TemplateSize;

    internal override void Expand(TrackBuilder track, string path)
    {
        track.CheckSize(path + ".Width", Width);
        track.CheckSize(path + ".Length", Length);
        track.AddFootprint(path, "DestroyZone", "Pit", X, At, Width, Length, TemplateSize, TemplateSize);
    }
}
