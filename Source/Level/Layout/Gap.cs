namespace Source.Level.Layout;

/// <summary>
/// A hole in the ground from <see cref="From"/> to <see cref="To"/> across the track: characters over it fall and die
/// below, and a leader figure over it fails. <see cref="TrackPiece.X"/> is not used.
/// </summary>
public sealed class Gap : TrackPiece
{
    /// <summary>Size along the track.</summary>
    public float Length = 4f;

    /// <summary>The hole's left edge, as an offset from the middle of the track.</summary>
    public float From;

    /// <summary>The hole's right edge.</summary>
    public float To;

    internal override void Expand(TrackBuilder track, string path)
    {
        track.CheckSize(path + ".Length", Length);
        if (To <= From)
            throw track.Fail(path + ".To", $"a gap's right edge (To, {To}) must lie right of its left edge (From, {From})");
        track.CheckAcross(path, From, To);
        track.CheckAlong(path, At, Length / 2f);
        track.AddGap(path, From, To, At - Length / 2f, At + Length / 2f);
    }
}
