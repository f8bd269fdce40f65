using Engine.Audio;
using Engine.Core;
using Framework.Audio.Configuration;
using Framework.Extensions;
using Framework.Utils;

namespace Framework.Audio;

/// <summary>
/// Keeps a play list going through the <see cref="AudioPlayer"/> on the same scene object: the clips of its
/// catalogue in order (shuffled once at start if asked), one after another, looping forever. A frame tick that
/// finds the current clip silent moves on to the next, so without an early <see cref="Play"/> the list starts at
/// its second clip. <see cref="SetMute"/> silences the music while it keeps running.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    private AudioPlayer? _audioPlayer;
    private readonly List<AudioClip> _audioClips = new();
    private int _clipIndex;
    [Authored] private AudioStorage? _audioStorage;
    [Authored] private bool _shuffle;
    private bool _isMuted;

    /// <summary>Whether the music is silenced.</summary>
    public bool IsMuted => _isMuted;

    /// <summary>Silences or restores the music; it keeps its place, so unmuting goes on where it would be.</summary>
    public void SetMute(bool isMuted)
    {
        _isMuted = isMuted;
        if (CurrentSource() is { } source)
            source.Mute = isMuted;
    }

    /// <summary>Plays the current clip of the list, from the start of the list when the index has run past its end.</summary>
    public void Play()
    {
        if (_audioPlayer is null || _audioClips.Count == 0)
            return;
        if (_clipIndex >= _audioClips.Count)
            _clipIndex = 0;
        AudioClip clip = _audioClips[_clipIndex];
        _audioPlayer.Play(clip);
        // The newest copy is the one just started; an older one of the same clip may still wait to be taken back.
        IReadOnlyList<AudioSource> lent = _audioPlayer.ActiveAudioSources;
        for (int i = lent.Count - 1; i >= 0; i--)
            if (lent[i].Clip == clip)
            {
                lent[i].Mute = _isMuted;
                break;
            }
    }

    /// <summary>Stops the current clip; the next frame tick starts the following one.</summary>
    public void Stop() => CurrentSource()?.Stop();

    protected override void OnInit()
    {
        _audioPlayer = this.GetOrAddComponent<AudioPlayer>();
        if (_audioStorage is not null)
            foreach (Configuration.Audio item in _audioStorage.Items)
                if (item?.AudioClip is { } clip)
                    _audioClips.Add(clip);
        if (_audioClips.Count == 0)
            Log.Warning($"Music player '{Name}' has no clips to play");
        if (_shuffle)
            ListUtilities.Shuffle(_audioClips);
    }

    protected override void OnTick()
    {
        if (_audioClips.Count == 0)
            return;
        AudioSource? source = CurrentSource();
        if (source is null || !source.IsPlaying)
        {
            _clipIndex++;
            Play();
        }
        else
            source.Mute = _isMuted;
    }

    private AudioSource? CurrentSource() =>
        _audioPlayer is null || _clipIndex >= _audioClips.Count ? null : _audioPlayer.GetAudioSource(_audioClips[_clipIndex]);
}
