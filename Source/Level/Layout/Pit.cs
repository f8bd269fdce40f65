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
        track.CheckAcross(path, X - Width / 2f, X + Width / 2f);
        track.CheckAlong(path, At, Length / 2f);
        track.AddElement(new Dictionary<string, object>
        {
            ["template"] = "DestroyZone",
            ["name"] = "Pit",
            ["position"] = TrackBuilder.Vector(X, 0f, At),
            ["scale"] = TrackBuilder.Vector(Width / TemplateSize, 1f, Length / TemplateSize),
        });
    }
}
