using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Decoded sound: interleaved float samples in [-1, 1] with a channel count and a sample rate. Clips live in
/// Assets/Audio as WAV or OGG files, are loaded once per file and shared; authored data names them as
/// <c>{"$clip": "Pop"}</c>.
/// </summary>
[SharedAsset]
public sealed class AudioClip
{
    private static readonly AssetCache<AudioClip> Cache = new();
    private static readonly string[] Extensions = { ".wav", ".ogg" };

    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Number of sample frames.</summary>
    public int SampleFrames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => SampleFrames / (float)Frequency;

    /// <summary>A clip made in code, for generated sounds and tests.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1 || frequency < 1 || samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not make whole frames of {channels} channels at {frequency} Hz");
        return new AudioClip(name, samples, channels, frequency);
    }

    /// <summary>The clip named <paramref name="name"/> in Assets/Audio (WAV, then OGG); none when there is no such file.</summary>
    public static AudioClip? Load(string name)
    {
        string? file = Find(name);
        return file is null ? null : Cache.Get(name, file, static (name, file) => LoadFile(file, name));
    }

    /// <summary>Decodes a WAV or OGG file. A malformed file raises an error naming the file and the problem.</summary>
    public static AudioClip LoadFile(string file, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(file);
        string where = AssetPaths.Relative(file);
        if (file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            (float[] samples, int channels, int rate) = RaylibSound.Decode(file, where);
            return new AudioClip(name, samples, channels, rate);
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{where}: cannot be read: {e.Message}");
        }
        (float[] s, int c, int r) = WavReader.Read(bytes, where);
        return new AudioClip(name, s, c, r);
    }

    /// <summary>Forgets loaded clips, so changed files are read again.</summary>
    public static void ClearCache() => Cache.Clear();

    private static string? Find(string name)
    {
        string folder = Path.Combine(AssetPaths.Root, "Audio");
        foreach (string ext in Extensions)
        {
            string file = Path.Combine(folder, name + ext);
            if (File.Exists(file))
                return file;
        }
        return null;
    }

    public override string ToString() => $"{Name} ({Length:0.00} s, {Channels} ch, {Frequency} Hz)";
}
