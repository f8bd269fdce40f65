/*
 * Checks that sound clips load correctly from files, by name and through authored JSON, and that
 * bad input is refused with a useful message. The file tests write bytes into a temporary folder,
 * often built by Wav, and read them back through AudioClip.LoadFile. The name tests use
 * AudioClip.Load and expect the same instance on a second call. xUnit makes a new instance for
 * each case, so each has its own folder, and Dispose empties the shared clip cache before deleting
 * it.
 */
using System.Text;
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("throng-audio").FullName;

    public void Dispose()
    {
        AudioClip.ClearCache();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Builds a WAV file in memory, with header fields derived from the arguments. The data is
    /// written as given, so the caller must supply whole little-endian samples that match bits and
    /// channels.
    /// </summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, bool extensible = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // A plain fmt body is 16 bytes; the extensible one adds a 2-byte extension size and 22
        // bytes of extension, making 40.
        int fmtSize = extensible ? 40 : 16;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(4 + 8 + fmtSize + 8 + data.Length);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        // An unrelated LIST chunk comes before fmt, so a reader that expects fmt straight after
        // WAVE fails; it has to skip chunks by their size.
        w.Write(Encoding.ASCII.GetBytes("LIST"));
        w.Write(4);
        w.Write(Encoding.ASCII.GetBytes("INFO"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(fmtSize);
        w.Write((short)(extensible ? 0xFFFE : format));
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: 8000 Hz mono at 16 bits gives 16000 and 2.
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        if (extensible)
        {
            w.Write((short)22);
            w.Write((short)bits);
            w.Write(0);
            // The header tag said 0xFFFE, so the real format code sits here, in the first two of
            // the 16 subformat bytes.
            w.Write((short)format);
            w.Write(new byte[14]);
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data.Length);
        w.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// Expected values follow from each encoding. 8-bit samples are unsigned around 128, so 255
    /// gives 127/128 and 0 gives -1. Wider integers are signed and little-endian: bytes 0, 0x40
    /// make 16384, and 16384 / 32768 is 0.5.
    /// </summary>
    public static TheoryData<string, byte[], float[]> Formats() => new()
    {
        { "8-bit", Wav(1, 1, 8000, 8, new byte[] { 128, 255, 0 }), new[] { 0f, 127 / 128f, -1f } },
        { "16-bit", Wav(1, 1, 8000, 16, new byte[] { 0, 0x40, 0, 0xC0 }), new[] { 0.5f, -0.5f } },
        { "24-bit", Wav(1, 1, 8000, 24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }), new[] { 0.5f, -0.5f } },
        { "float", Wav(3, 1, 8000, 32, BitConverter.GetBytes(0.25f).Concat(BitConverter.GetBytes(-1f)).ToArray()), new[] { 0.25f, -1f } },
        { "extensible", Wav(1, 1, 8000, 16, new byte[] { 0, 0x40 }, extensible: true), new[] { 0.5f } },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Wav_samples_of_every_plain_format_are_read(string what, byte[] file, float[] expected)
    {
        string path = Path.Combine(_dir, what + ".wav");
        File.WriteAllBytes(path, file);
        AudioClip clip = AudioClip.LoadFile(path);
        Assert.Equal(expected, clip.Samples);
        Assert.Equal(8000, clip.Frequency);
    }

    [Fact]
    public void Stereo_clips_count_frames_not_samples()
    {
        string path = Path.Combine(_dir, "stereo.wav");
        // 400 bytes at 2 channels of 2 bytes are 100 frames, which last one second at 100 Hz;
        // counting samples instead would give 200.
        File.WriteAllBytes(path, Wav(1, 2, 100, 16, new byte[400]));
        AudioClip clip = AudioClip.LoadFile(path);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(100, clip.SampleFrames);
        Assert.Equal(1f, clip.Length);
    }

    /// <summary>
    /// The second row has a valid 12-byte RIFF header with nothing after it, so it passes the
    /// signature check and fails for want of a fmt chunk.
    /// </summary>
    [Theory]
    [InlineData("not a wav file at all", "not a RIFF WAVE file")]
    [InlineData("RIFF\u0004\0\0\0WAVE", "no format chunk")]
    public void Malformed_files_are_refused_with_the_file_and_the_problem(string content, string problem)
    {
        string path = Path.Combine(_dir, "Bad.wav");
        File.WriteAllText(path, content);
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.LoadFile(path));
        Assert.Contains("Bad.wav", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_ogg_is_refused_with_the_file()
    {
        string path = Path.Combine(_dir, "Broken.ogg");
        File.WriteAllText(path, "OggS but not really");
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.LoadFile(path));
        Assert.Contains("Broken.ogg", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_music_loop_decodes_from_ogg()
    {
        AudioClip music = AudioClip.Load("Music")!;
        Assert.Equal(16f, music.Length, 1);
        Assert.Equal(22050, music.Frequency);
    }

    [Fact]
    public void Compressed_wav_is_refused()
    {
        string path = Path.Combine(_dir, "Adpcm.wav");
        File.WriteAllBytes(path, Wav(2, 1, 8000, 8, new byte[4]));
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.LoadFile(path));
        Assert.Contains("format 2", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Pop")]
    [InlineData("Thud")]
    [InlineData("Splat")]
    [InlineData("Cheer")]
    [InlineData("Fail")]
    [InlineData("Click")]
    [InlineData("Music")]
    public void The_game_sounds_load_by_name_and_are_shared(string name)
    {
        AudioClip? clip = AudioClip.Load(name);
        Assert.NotNull(clip);
        Assert.Same(clip, AudioClip.Load(name));
        // The length and peak limits catch a clip that loads but is empty or nearly silent.
        Assert.True(clip!.Length > 0.02f);
        Assert.True(clip.Samples.Max(Math.Abs) > 0.3f);
    }

    [Fact]
    public void Authored_data_names_clips_by_kind()
    {
        using var h = new Harness.Harness();
        Template t = Templates.FromJson("Speaker", """
            {"name":"Speaker","components":[{"$type":"AudioSource","_clip":{"$clip":"Pop"},"_volume":0.5,"_loop":true}]}
            """);
        AudioSource s = t.Instantiate().GetComponent<AudioSource>()!;
        Assert.Same(AudioClip.Load("Pop"), s.Clip);
        Assert.Equal(0.5f, s.Volume);
        Assert.True(s.Loop);
        // An unknown clip name fails while the template is being read, before anything is
        // instantiated.
        var e = Assert.Throws<AuthoredDataException>(() => Templates.FromJson("Mute", """
            {"name":"Mute","components":[{"$type":"AudioSource","_clip":{"$clip":"Nothing"}}]}
            """));
        Assert.Contains("no clip named 'Nothing'", e.Message, StringComparison.Ordinal);
    }
}
