using Engine.Animation;

namespace _Game.Scripts.Source.Character;

/// <summary>
/// Cross-fades a figure's clip player between its idle and running clips as its speed crosses the run threshold; a run
/// resumes the running clip at the point drawn when the figure last went idle, so a crowd does not run in step.
/// </summary>
internal sealed class RunningClips
{
    public const float RunThreshold = 0.25f;
    public const float CrossFade = 0.15f;

    private readonly ClipPlayer _player;
    private readonly ClipState? _running;
    private readonly string _idle;
    private readonly string _moving;
    private float _start;

    public RunningClips(ClipPlayer player, string idle, string moving, float start)
    {
        _player = player;
        _idle = idle;
        _moving = moving;
        _start = start;
        _running = player[moving];
    }

    /// <summary>Whether <see cref="Update"/> with this speed would cross-fade (and, going idle, draw a new start).</summary>
    public bool WouldChange(float velocity) => _running is { Enabled: true } != velocity > RunThreshold;

    public void Update(float velocity)
    {
        bool moving = _running is { Enabled: true };
        if (velocity > RunThreshold)
        {
            if (moving)
                return;
            if (_running is not null)
                _running.Time = _start;
            _player.CrossFade(_moving, CrossFade);
        }
        else if (moving)
        {
            _player.CrossFade(_idle, CrossFade);
            _start = Random.Value * 10f;
        }
    }
}
