using System.Numerics;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Plays a clip, looping or once, with its own volume and pitch, plus any number of one-shot sounds on top.
/// Its time advances with the output (real time on the silent device); a finished clip stops by itself.
/// Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour, IAfterRead
{
    private struct Voice
    {
        public AudioClip Clip;
        public double Position; // in sample frames of the clip
        public float Volume;
    }

    [Authored] private AudioClip? _clip;
    [Authored] private float _volume = 1f;
    [Authored] private float _pitch = 1f;
    [Authored] private bool _loop;
    [Authored] private bool _mute;
    [Authored] private bool _playOnEnable;

    private double _position;
    private bool _playing, _paused;
    private Voice[] _oneShots = new Voice[4];
    private int _oneShotCount;
    private Complex[] _fft = Array.Empty<Complex>();

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
                return;
            _clip = value;
            _playing = false;
            _paused = false;
            _position = 0;
        }
    }

    /// <summary>Volume in [0, 1].</summary>
    public float Volume { get => _volume; set => _volume = Mathf.Clamp01(value); }

    /// <summary>Playback speed; 1 is normal, 0 holds the sound still.</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Max(0f, value); }

    public bool Loop { get => _loop; set => _loop = value; }

    public bool Mute { get => _mute; set => _mute = value; }

    // Authored values bypass the setters; a negative pitch would run the mixer off the start of the clip.
    void IAfterRead.OnAfterRead()
    {
        Volume = _volume;
        Pitch = _pitch;
    }

    /// <summary>Plays the clip as soon as the source is enabled.</summary>
    public bool PlayOnEnable { get => _playOnEnable; set => _playOnEnable = value; }

    /// <summary>Whether the clip or a one-shot is sounding; false while paused.</summary>
    public bool IsPlaying => !_paused && (_playing || _oneShotCount > 0);

    public bool IsPaused => _paused;

    /// <summary>Playback position of the clip in seconds.</summary>
    public float Time
    {
        get => _clip is null ? 0f : (float)(_position / _clip.Frequency);
        set
        {
            if (_clip is not null)
                _position = Math.Clamp(value, 0f, _clip.Length) * (double)_clip.Frequency;
        }
    }

    /// <summary>Playback position of the clip in sample frames.</summary>
    public int TimeSamples
    {
        get => (int)_position;
        set
        {
            if (_clip is not null)
                _position = Math.Clamp(value, 0, _clip.SampleFrames);
        }
    }

    /// <summary>Starts the clip: from its current time when stopped, from the start when already playing.</summary>
    public void Play()
    {
        if (_clip is null)
            return;
        if (_playing && !_paused)
            _position = 0;
        if (_position >= _clip.SampleFrames)
            _position = 0;
        _playing = true;
        _paused = false;
        Join();
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
            return;
        if (_oneShotCount == _oneShots.Length)
            Array.Resize(ref _oneShots, _oneShots.Length * 2);
        _oneShots[_oneShotCount++] = new Voice { Clip = clip, Volume = Mathf.Clamp01(volumeScale) };
        _paused = false;
        Join();
    }

    /// <summary>Stops the clip and every one-shot; the time goes back to 0.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _position = 0;
        Array.Clear(_oneShots, 0, _oneShotCount);
        _oneShotCount = 0;
    }

    public void Pause()
    {
        if (_playing || _oneShotCount > 0)
            _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>
    /// Fills <paramref name="samples"/> with the magnitude spectrum of the clip around its playing position, on
    /// <paramref name="channel"/>: band i covers i × rate / (2 × length) Hz. The length must be a power of two
    /// from 64 to 8192. All zero when nothing plays.
    /// </summary>
    public void GetSpectrumData(float[] samples, int channel, FftWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int n = samples.Length;
        if (!IsSpectrumLength(n))
        {
            Log.Error($"Spectrum length {n} must be a power of two from 64 to 8192");
            return;
        }
        Array.Clear(samples);
        if (!IsPlaying || !_playing || _clip is null)
            return;
        int size = n * 2;
        if (_fft.Length != size)
            _fft = new Complex[size];
        AudioClip clip = _clip;
        int c = Math.Clamp(channel, 0, clip.Channels - 1);
        int frames = clip.SampleFrames;
        int start = (int)_position - size;
        float windowSum = 0f;
        for (int i = 0; i < size; i++)
        {
            int frame = start + i;
            if (_loop)
                frame = ((frame % frames) + frames) % frames;
            float s = frame >= 0 && frame < frames ? clip.Samples[frame * clip.Channels + c] : 0f;
            float w = Window(window, i, size);
            windowSum += w;
            _fft[i] = new Complex(s * w, 0);
        }
        FftSharp.FFT.Forward(_fft);
        float scale = windowSum > 0f ? 2f / windowSum : 0f; // a full-scale sine reads about 1 in its band
        for (int i = 0; i < n; i++)
            samples[i] = (float)_fft[i].Magnitude * scale;
    }

    /// <summary>Whether <see cref="GetSpectrumData"/> accepts <paramref name="bands"/> bands: a power of two from 64 to 8192.</summary>
    public static bool IsSpectrumLength(int bands) => bands >= 64 && bands <= 8192 && (bands & (bands - 1)) == 0;

    private static float Window(FftWindow window, int i, int size)
    {
        float x = i / (float)(size - 1);
        return window switch
        {
            FftWindow.Triangle => 1f - MathF.Abs(2f * x - 1f),
            FftWindow.Hamming => 0.54f - 0.46f * MathF.Cos(2f * MathF.PI * x),
            FftWindow.Hanning => 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * x),
            FftWindow.Blackman => 0.42f - 0.5f * MathF.Cos(2f * MathF.PI * x) + 0.08f * MathF.Cos(4f * MathF.PI * x),
            FftWindow.BlackmanHarris => 0.35875f - 0.48829f * MathF.Cos(2f * MathF.PI * x) + 0.14128f * MathF.Cos(4f * MathF.PI * x)
                - 0.01168f * MathF.Cos(6f * MathF.PI * x),
            _ => 1f,
        };
    }

    protected internal override void OnEnable()
    {
        Join();
        if (_playOnEnable)
            Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        SceneObject.World.FindSystem<AudioSystem>()?.Remove(this);
    }

    private void Join()
    {
        if (!IsDestroyed && IsActiveAndEnabled)
            SceneObject.World.GetSystem<AudioSystem>().Add(this);
    }

    internal void AdvanceSilently(float seconds)
    {
        if (_paused)
            return;
        if (_playing && _clip is not null)
            _position = Move(_clip, _position, seconds * _clip.Frequency * _pitch, _loop, out _playing);
        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            ref Voice v = ref _oneShots[i];
            v.Position = Move(v.Clip, v.Position, seconds * v.Clip.Frequency * _pitch, false, out bool alive);
            if (!alive)
                RemoveOneShot(i);
        }
    }

    internal void MixInto(float[] buffer, int frames, int rate, float gain)
    {
        if (_paused)
            return;
        float level = _mute ? 0f : gain * _volume;
        if (_playing && _clip is not null)
            _position = MixVoice(buffer, frames, rate, _clip, _position, level, _loop, out _playing);
        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            ref Voice v = ref _oneShots[i];
            v.Position = MixVoice(buffer, frames, rate, v.Clip, v.Position, level * v.Volume, false, out bool alive);
            if (!alive)
                RemoveOneShot(i);
        }
    }

    private double MixVoice(float[] buffer, int frames, int rate, AudioClip clip, double position, float level, bool loop, out bool alive)
    {
        double step = clip.Frequency * (double)_pitch / rate;
        int total = clip.SampleFrames;
        float[] s = clip.Samples;
        int ch = clip.Channels;
        alive = true;
        for (int f = 0; f < frames; f++)
        {
            if (position >= total)
            {
                if (!loop || total == 0)
                {
                    alive = false;
                    return 0;
                }
                position %= total;
            }
            int i0 = (int)position;
            int i1 = i0 + 1 < total ? i0 + 1 : (loop ? 0 : i0);
            float t = (float)(position - i0);
            float left = s[i0 * ch] + (s[i1 * ch] - s[i0 * ch]) * t;
            float right = ch > 1 ? s[i0 * ch + 1] + (s[i1 * ch + 1] - s[i0 * ch + 1]) * t : left;
            buffer[f * 2] += left * level;
            buffer[f * 2 + 1] += right * level;
            position += step;
        }
        return position;
    }

    private static double Move(AudioClip clip, double position, double frames, bool loop, out bool alive)
    {
        position += frames;
        alive = true;
        int total = clip.SampleFrames;
        if (position < total)
            return position;
        if (loop && total > 0)
            return position % total;
        alive = false;
        return 0;
    }

    private void RemoveOneShot(int i)
    {
        _oneShotCount--;
        _oneShots[i] = _oneShots[_oneShotCount];
        _oneShots[_oneShotCount] = default;
    }
}
