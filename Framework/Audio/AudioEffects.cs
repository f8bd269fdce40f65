using System.Collections;
using Engine.Animation;
using Engine.Core;
using Framework.Extensions;

namespace Framework.Audio;

/// <summary>
/// Fades the shared volume of the <see cref="AudioPlayer"/> on the same scene object to 0 or 1, and sweeps its
/// shared pitch down to 0 or up to 1, along an authored curve of the elapsed fraction (a straight line without
/// one). Both run in unscaled time, so they go on while the game is paused; a new fade or sweep replaces the
/// running one and starts from the value reached so far.
/// </summary>
public sealed class AudioEffects : Behaviour
{
    private AudioPlayer? _audioPlayer;
    private Routine? _fadeRoutine;
    private Routine? _pitchRoutine;
    [Authored] private bool _fadeInOnAwake;
    [Authored] private float _fadeInTime = 1f;
    [Authored] private float _fadeOutTime = 1f;
    [Authored] private float _pitchUpTime = 1f;
    [Authored] private float _pitchDownTime = 1f;
    [Authored] private AnimationCurve? _curve;

    /// <summary>Fades the volume out to 0 (true) or in to 1 (false), replacing a fade in progress.</summary>
    public void Fade(bool fadeOut)
    {
        this.SafeStopRoutine(_fadeRoutine);
        _fadeRoutine = null;
        Routine? routine = StartRoutine(Blend(volume: true, fadeOut ? 0f : 1f, fadeOut ? _fadeOutTime : _fadeInTime));
        _fadeRoutine = routine is { IsDone: false } ? routine : null;
    }

    /// <summary>Sweeps the pitch down to 0 (true) or up to 1 (false), replacing a sweep in progress.</summary>
    public void ChangePitch(bool pitchDown)
    {
        this.SafeStopRoutine(_pitchRoutine);
        _pitchRoutine = null;
        Routine? routine = StartRoutine(Blend(volume: false, pitchDown ? 0f : 1f, pitchDown ? _pitchDownTime : _pitchUpTime));
        _pitchRoutine = routine is { IsDone: false } ? routine : null;
    }

    protected override void OnInit()
    {
        _audioPlayer = this.GetOrAddComponent<AudioPlayer>();
        if (_fadeInOnAwake)
            Fade(false);
    }

    private IEnumerator Blend(bool volume, float target, float duration)
    {
        AudioPlayer player = _audioPlayer ??= this.GetOrAddComponent<AudioPlayer>();
        float from = volume ? player.Volume : player.Pitch;
        float t = 0f;
        while (t < duration)
        {
            float fraction = t / duration;
            float c = _curve is null ? fraction : Math.Clamp(_curve.Evaluate(fraction), 0f, 1f);
            Set(player, volume, from + (target - from) * c);
            t += Time.UnscaledDeltaTime;
            yield return null;
        }
        Set(player, volume, target);
        if (volume)
            _fadeRoutine = null;
        else
            _pitchRoutine = null;
    }

    private static void Set(AudioPlayer player, bool volume, float value)
    {
        if (volume)
            player.SetVolume(value);
        else
            player.SetPitch(value);
    }
}
