namespace Source.Level.Layout;

/// <summary>An obstacle swinging from side to side about <see cref="TrackPiece.X"/>.</summary>
public sealed class Mover : TrackPiece
{
    private const float TemplateWidth = 1.6f;

    /// <summary>Size across the track.</summary>
    public float Width = TemplateWidth;

    /// <summary>How far it swings to each side of its centre.</summary>
    public float Travel = 2f;

    /// <summary>Seconds for one swing there and back.</summary>
    public float Period = 3f;

    /// <summary>Where in its swing it starts, as a fraction of a period.</summary>
    public float Phase;

    internal override void Expand(TrackBuilder track, string path)
    {
        track.CheckSize(path + ".Width", Width);
        if (Travel < 0f)
            throw track.Fail(path + ".Travel", $"expected a distance of 0 or more, not {Travel}");
        if (Period <= 0f)
            throw track.Fail(path + ".Period", $"expected a number of seconds above 0, not {Period}");
        track.CheckAcross(path, X - Travel - Width / 2f, X + Travel + Width / 2f);
        track.CheckAlong(path, At, 0.5f);
        track.AddElement(new Dictionary<string, object>
        {
            ["template"] = "MovingObstacle",
            ["name"] = "Mover",
            ["position"] = TrackBuilder.Vector(X, 0f, At),
            ["scale"] = TrackBuilder.Vector(Width / TemplateWidth, 1f, 1f),
            ["set"] = new Dictionary<string, object>
            {
                ["Shuttle"] = new Dictionary<string, object>
                {
                    ["_travel"] = TrackBuilder.Vector(Travel, 0f, 0f),
                    ["_period"] = Period,
                    ["_phase"] = Phase,
                },
            },
        });
    }
}
