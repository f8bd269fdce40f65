/*
 * Opens the audio device twice and expects the same answer and, on a machine without sound, a
 * single warning in total. It then checks that a source still keeps time with no device.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public sealed class AudioDeviceTests : IDisposable
{
    private readonly Harness.Harness _h = new();

    public void Dispose()
    {
        AudioDevice.Close();
        _h.Dispose();
    }

    [Fact]
    public void Without_a_sound_device_opening_warns_once_and_sources_still_run_silently()
    {
        bool open = AudioDevice.Open();
        bool again = AudioDevice.Open();
        Assert.Equal(open, again);
        if (open)
            return; // this machine has sound: nothing to warn about
        Assert.Single(_h.LogLines.Messages(LogLevel.Warning), m => m.StartsWith("No audio device", StringComparison.Ordinal));
        Assert.Single(_h.LogLines.Messages(LogLevel.Warning));

        AudioSource source = new SceneObject("source").AddComponent<AudioSource>();
        // 4410 samples at 44100 Hz last 0.1 s, so the source is still playing after 0.05 s and
        // finished after 0.15 s.
        source.Clip = AudioClip.Create("hum", new float[4410], 1, 44100);
        source.Play();
        _h.StepSeconds(0.05f);
        Assert.True(source.IsPlaying);
        _h.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);
    }
}
