using Engine.Audio;
using Engine.Core;
using Framework.Audio.Configuration;
using Framework.Spawn;

namespace Framework.Audio;

/// <summary>
/// Plays clips, by catalogue key or directly, on audio sources lent from a pool, at most <c>_clipCapacity</c>
/// copies of one clip at once, all at one shared volume and pitch. Each frame tick passes the shared values on
/// to every lent source and takes back those that no longer play. The key operations are for editor bindings.
/// </summary>
public sealed class AudioPlayer : Behaviour
{
    // Without an authored source template the pool clones a plain source.
    private static readonly Lazy<Template> PlainSource = new(() =>
        Templates.FromJson("Audio Source", """{"name":"Audio Source","components":[{"$type":"AudioSource"}]}"""));

    private readonly List<AudioSource> _activeAudioSources = new();
    private Pool<AudioSource>? _audioSourcePool;
    [Authored] private AudioStorage? _audioStorage;
    [Authored] private Template? _audioSource;
    [Authored, AuthoredRange(0, 256)] private int _audioPoolCapacity;
    [Authored, AuthoredRange(0, 256)] private int _clipCapacity = 5;
    [Authored] private float _volume = 1f;
    [Authored] private float _pitch = 1f;

    /// <summary>The volume every lent source plays at (0 silent, 1 full).</summary>
    public float Volume => _volume;

    /// <summary>The pitch every lent source plays at (1 normal speed).</summary>
    public float Pitch => _pitch;

    /// <summary>The sources lent out now, oldest first.</summary>
    internal IReadOnlyList<AudioSource> ActiveAudioSources => _activeAudioSources;

    /// <summary>Stores the shared volume; playing sources take it over at the next frame tick, new ones at once.</summary>
    public void SetVolume(float volume) => _volume = volume;

    /// <summary>Stores the shared pitch; playing sources take it over at the next frame tick, new ones at once.</summary>
    public void SetPitch(float pitch) => _pitch = pitch;

    /// <summary>Plays the clip under <paramref name="audioKey"/> in the catalogue.</summary>
    public void Play(string audioKey)
    {
        if (Lookup(audioKey) is { } clip)
            Play(clip);
    }

    /// <summary>Plays <paramref name="audioClip"/> on a pooled source, unless that clip already sounds <c>_clipCapacity</c> times.</summary>
    public void Play(AudioClip? audioClip)
    {
        if (audioClip is null || IsDestroyed)
            return;
        int copies = 0;
        foreach (AudioSource lent in _activeAudioSources)
            if (lent.Clip == audioClip)
                copies++;
        if (copies >= _clipCapacity)
            return;
        AudioSource? source = Pool().GetNext();
        if (source is null)
            return;
        source.Clip = audioClip;
        source.Volume = _volume;
        source.Pitch = _pitch;
        source.Play();
        _activeAudioSources.Add(source);
    }

    /// <summary>Stops the oldest playing copy of the clip under <paramref name="audioKey"/>.</summary>
    public void Stop(string audioKey)
    {
        if (Lookup(audioKey) is { } clip)
            Stop(clip);
    }

    /// <summary>Stops the oldest playing copy of <paramref name="audioClip"/>; its source goes back to the pool at the next frame tick.</summary>
    public void Stop(AudioClip? audioClip)
    {
        // A copy stopped earlier this frame waits for the tick; the next request goes to the next copy.
        foreach (AudioSource lent in _activeAudioSources)
            if (lent.Clip == audioClip && lent.IsPlaying)
            {
                lent.Stop();
                return;
            }
    }

    /// <summary>Stops every lent source, newest first; they go back to the pool at the next frame tick.</summary>
    public void StopAll()
    {
        for (int i = _activeAudioSources.Count - 1; i >= 0; i--)
            _activeAudioSources[i].Stop();
    }

    /// <summary>The oldest lent source whose clip is <paramref name="audioClip"/>, playing or not yet taken back.</summary>
    public AudioSource? GetAudioSource(AudioClip? audioClip)
    {
        foreach (AudioSource lent in _activeAudioSources)
            if (lent.Clip == audioClip)
                return lent;
        return null;
    }

    protected override void OnInit() => Pool();

    protected override void OnTick()
    {
        for (int i = _activeAudioSources.Count - 1; i >= 0; i--)
        {
            AudioSource source = _activeAudioSources[i];
            if (!EngineObject.Exists(source))
            {
                _activeAudioSources.RemoveAt(i); // destroyed by someone else: nothing to give back
                continue;
            }
            source.Volume = _volume;
            source.Pitch = _pitch;
            if (!source.IsPlaying)
            {
                Return(source);
                _activeAudioSources.RemoveAt(i);
            }
        }
    }

    protected override void OnDestroy()
    {
        foreach (AudioSource source in _activeAudioSources)
            if (EngineObject.Exists(source))
                Return(source);
        _activeAudioSources.Clear();
        _audioSourcePool?.Dispose();
        _audioSourcePool = null;
    }

    private AudioClip? Lookup(string audioKey)
    {
        if (_audioStorage is not null)
            return _audioStorage.GetAudioClip(audioKey);
        Log.Error("Failed to find Audio Clip by key " + audioKey);
        return null;
    }

    // Made in the init hook; a call that comes before it, from a sibling's init hook, makes it then.
    private Pool<AudioSource> Pool() =>
        _audioSourcePool ??= new Pool<AudioSource>(_audioSource ?? PlainSource.Value, Transform, _audioPoolCapacity);

    private void Return(AudioSource source)
    {
        source.Clip = null;
        source.Volume = 1f;
        source.Pitch = 1f;
        source.Loop = false;
        source.Mute = false; // the music player may have muted it
        Pool().Return(source);
    }
}
