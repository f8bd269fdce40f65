using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Moves a world's audio sources on at the end of each frame: by mixing what the open device asks for, or,
/// on the silent device, by the frame's real time.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private readonly List<AudioSource> _sources = new();

    /// <summary>Sources that are enabled now.</summary>
    public int SourceCount => _sources.Count;

    internal void Add(AudioSource source)
    {
        if (!_sources.Contains(source))
            _sources.Add(source);
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);

    public override void EndFrame()
    {
        if (AudioDevice.IsOpen)
            AudioDevice.Feed(this);
        else
            for (int i = _sources.Count - 1; i >= 0; i--)
                _sources[i].AdvanceSilently(World.Clock.UnscaledDeltaTime);
    }

    /// <summary>Mixes <paramref name="frames"/> stereo frames of every source into <paramref name="buffer"/>.</summary>
    internal void Mix(float[] buffer, int frames, int rate)
    {
        Array.Clear(buffer, 0, frames * 2);
        float gain = AudioDevice.Gain;
        for (int i = _sources.Count - 1; i >= 0; i--)
            _sources[i].MixInto(buffer, frames, rate, gain);
        for (int i = 0; i < frames * 2; i++)
            buffer[i] = Math.Clamp(buffer[i], -1f, 1f);
    }

    public override void Shutdown() => _sources.Clear();
}
