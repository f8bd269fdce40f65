namespace Throng.Autoplay;

/// <summary>Decides where the crowd should be across the track while the bot holds it running.</summary>
public interface IAutoplayPolicy
{
    /// <summary>Called when a level comes into play, with its elements read.</summary>
    void Begin(TrackView track);

    /// <summary>Whether to keep the finger down now; lifted, the crowd slows to a stop.</summary>
    bool Runs(TrackView track, float time);

    /// <summary>The offset across the track to steer towards now, or none to leave the finger where it is.</summary>
    float? Steer(TrackView track, float time);
}
