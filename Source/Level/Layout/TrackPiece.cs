namespace Source.Level.Layout;

/// <summary>One element of a <see cref="TrackLayout"/>, placed <see cref="At"/> units down the track and <see cref="X"/> units to the side.</summary>
public abstract class TrackPiece
{
    /// <summary>Distance of the piece's centre from the start, along the track.</summary>
    public float At;

    /// <summary>Sideways offset of the piece's centre from the middle of the track.</summary>
    public float X;

    /// <summary>Adds the piece's objects to <paramref name="track"/>; <paramref name="path"/> is the piece's place in the file, for errors.</summary>
    internal abstract void Expand(TrackBuilder track, string path);
}
