namespace Throng.Autoplay;

/// <summary>
/// Plays most levels with one policy and every n-th level with another, counted by levels begun and starting with
/// the first, so a bot that wins also loses, early and now and then, and the level it lost comes round again at once.
/// </summary>
public sealed class MixedPolicy : IAutoplayPolicy
{
    private readonly IAutoplayPolicy _usual;
    private readonly IAutoplayPolicy _other;
    private readonly int _every;
    private IAutoplayPolicy _current;
    private int _begun;

    /// <summary>Hands levels 1, 1 + <paramref name="every"/>, 1 + 2 × <paramref name="every"/>… to <paramref name="other"/>; 0 or less hands it none.</summary>
    public MixedPolicy(IAutoplayPolicy usual, IAutoplayPolicy other, int every)
    {
        _usual = usual;
        _other = other;
        _every = every;
        _current = usual;
    }

    public void Begin(TrackView track)
    {
        _begun++;
        _current = _every > 0 && (_begun - 1) % _every == 0 ? _other : _usual;
        _current.Begin(track);
    }

    public bool Runs(TrackView track, float time) => _current.Runs(track, time);

    public float? Steer(TrackView track, float time) => _current.Steer(track, time);
}
