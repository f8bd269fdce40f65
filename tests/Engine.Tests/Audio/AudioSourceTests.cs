/*
 * Checks playback timing, one-shots, spectrum and mixing of audio sources without relying on
 * audible output. Tone and Source build a sine clip and a source on a new object; the tests then
 * advance the harness and read the source's state. Time moves only when the harness steps, so the
 * expected positions are worked out from step lengths and pitch. The mixing test calls
 * AudioSystem.Mix directly and inspects the buffer.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly Harness.Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The sample count is truncated to a whole number, and amplitude 1 gives the spectrum test a
    /// known level to compare with.
    /// </summary>
    private static AudioClip Tone(float seconds, float hz = 1000f, int rate = 44100)
    {
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = MathF.Sin(2f * MathF.PI * hz * i / rate);
        return AudioClip.Create("tone", samples, 1, rate);
    }

    private static AudioSource Source(AudioClip? clip = null)
    {
        var source = new SceneObject("source").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_and_then_stops()
    {
        Assert.False(AudioDevice.IsOpen);
        AudioSource s = Source(Tone(0.5f));
        s.Play();
        Time.TimeScale = 0f; // sound follows real time, not game time
        // A frame is 1/60 s, so 15 frames reach 0.25 s, and 16 more reach about 0.517 s, just past
        // the 0.5 s clip.
        _h.Step(15);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.25f, s.Time, 2);
        _h.Step(16);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Theory]
    [InlineData(2f, 0.2f, false)]
    [InlineData(0.5f, 0.2f, true)]
    [InlineData(1f, 0.2f, true)]
    public void Pitch_changes_how_fast_time_runs(float pitch, float seconds, bool stillPlaying)
    {
        // The clip position is elapsed time times pitch: 0.2 s at pitch 2 is 0.4 s, beyond the 0.3
        // s clip, while pitch 0.5 reaches only 0.1 s.
        AudioSource s = Source(Tone(0.3f));
        s.Pitch = pitch;
        s.Play();
        _h.StepSeconds(seconds);
        Assert.Equal(stillPlaying, s.IsPlaying);
        if (stillPlaying)
            Assert.Equal(seconds * pitch, s.Time, 2);
    }

    [Fact]
    public void Authored_volume_and_pitch_are_kept_in_range_like_set_ones()
    {
        AudioSource s = Templates.FromJson("Loud", """
            { "components": [{ "$type": "AudioSource", "_volume": 3, "_pitch": -2 }] }
            """).Instantiate<AudioSource>();
        // Volume 3 is brought down to 1 and pitch -2 up to 0, so authored fields obey the same
        // limits as the properties.
        Assert.Equal(1f, s.Volume);
        Assert.Equal(0f, s.Pitch);
    }

    [Fact]
    public void A_looping_clip_wraps_around_and_keeps_playing()
    {
        AudioSource s = Source(Tone(0.5f));
        s.Loop = true;
        s.Play();
        _h.StepSeconds(1.25f);
        Assert.True(s.IsPlaying);
        // 1.25 s is two full passes of 0.5 s plus 0.25 s into the third.
        Assert.Equal(0.25f, s.Time, 2);
    }

    [Fact]
    public void Pause_holds_the_time_and_counts_as_not_playing()
    {
        AudioSource s = Source(Tone(1f));
        s.Play();
        _h.StepSeconds(0.25f);
        s.Pause();
        Assert.False(s.IsPlaying);
        _h.StepSeconds(0.5f);
        Assert.Equal(0.25f, s.Time, 2);
        s.UnPause();
        _h.StepSeconds(0.25f);
        Assert.Equal(0.5f, s.Time, 2);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Setting_the_time_before_play_starts_there()
    {
        AudioSource s = Source(Tone(1f));
        // Starting at 0.8 s, another 0.25 s passes the 1 s end; had Play rewound, the source would
        // still be playing.
        s.Time = 0.8f;
        s.Play();
        _h.StepSeconds(0.25f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_sound_on_top_until_they_end()
    {
        // The source has no clip of its own, so IsPlaying depends on the one-shots alone: at 0.3 s
        // the longer one remains, at 0.5 s neither does.
        AudioSource s = Source();
        s.PlayOneShot(Tone(0.2f));
        s.PlayOneShot(Tone(0.4f), 0.5f);
        Assert.True(s.IsPlaying);
        _h.StepSeconds(0.3f);
        Assert.True(s.IsPlaying);
        _h.StepSeconds(0.2f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_play_on_enable_starts_it()
    {
        AudioSource s = Source(Tone(1f));
        s.PlayOnEnable = true;
        s.Play();
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        s.SceneObject.SetActive(true);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void The_spectrum_peaks_in_the_band_of_the_tone()
    {
        AudioSource s = Source(Tone(1f, 1000f));
        s.Play();
        _h.StepSeconds(0.2f);
        var bands = new float[1024];
        s.GetSpectrumData(bands, 0, FftWindow.BlackmanHarris);
        int peak = Array.IndexOf(bands, bands.Max());
        // 1024 bands come from a 2048-sample window, each about 21.5 Hz wide, so 1000 Hz falls
        // near band 46.4.
        Assert.InRange(peak, 45, 48); // 1000 Hz / (44100 / 2048 Hz per band)
        Assert.InRange(bands[peak], 0.3f, 1.2f);
        Assert.True(bands[200] < bands[peak] * 0.01f);
    }

    [Fact]
    public void The_spectrum_is_silent_when_nothing_plays_and_refuses_odd_lengths()
    {
        AudioSource s = Source(Tone(1f));
        var bands = new float[64];
        // A leftover value shows that silence overwrites the caller's array instead of leaving it
        // untouched.
        bands[3] = 7f;
        s.GetSpectrumData(bands, 0, FftWindow.Rectangular);
        Assert.All(bands, b => Assert.Equal(0f, b));
        // 100 is not a power of two; the call logs an error and does not throw.
        s.GetSpectrumData(new float[100], 0, FftWindow.Rectangular);
        Assert.True(_h.LogLines.Contains("power of two", LogLevel.Error));
    }

    [Fact]
    public void Mixing_applies_source_and_global_volume()
    {
        AudioSource s = Source(AudioClip.Create("dc", Enumerable.Repeat(0.5f, 4410).ToArray(), 1, 44100));
        s.Volume = 0.5f;
        s.Play();
        var system = _h.World.GetSystem<AudioSystem>();
        var buffer = new float[64];
        system.Mix(buffer, 32, 44100);
        // Clip level 0.5 times source volume 0.5 gives 0.25. The buffer holds 32 interleaved
        // stereo frames, so indices 10 and 11 are both channels of frame 5.
        Assert.Equal(0.25f, buffer[10], 4);
        Assert.Equal(0.25f, buffer[11], 4);
        AudioDevice.Mute = true;
        try
        {
            system.Mix(buffer, 32, 44100);
            Assert.Equal(0f, buffer[10]);
        }
        finally
        {
            // Mute is static, so it is restored even when the assertion fails; otherwise later
            // tests would mix silence.
            AudioDevice.Mute = false;
        }
    }
}
