namespace Throng.Autoplay;

/// <summary>Holds the crowd running and never steers: what a level does to a player who does nothing else.</summary>
public sealed class HoldPolicy : IAutoplayPolicy
{
    public void Begin(TrackView track)
    {
    }

    public bool Runs(TrackView track, float time) => true;

    public float? Steer(TrackView track, float time) => null;
}
