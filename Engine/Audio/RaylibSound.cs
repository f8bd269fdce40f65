using Raylib_cs;

namespace Engine.Audio;

/// <summary>The Raylib side of audio: opening the device and OGG decoding, each without Raylib's own console lines.</summary>
internal static unsafe class RaylibSound
{
    // The level the window keeps Raylib at; audio calls drop to errors only and come back to it.
    private const TraceLogLevel UsualLevel = TraceLogLevel.Warning;

    /// <summary>Opens the device without Raylib's or the native back ends' own lines; true when it is ready.</summary>
    public static bool OpenDevice()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            using (new SilencedStandardError())
                Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }
        finally
        {
            Raylib.SetTraceLogLevel(UsualLevel);
        }
    }

    public static (float[] Samples, int Channels, int Frequency) Decode(string file, string where)
    {
        Wave wave;
        try
        {
            wave = LoadWave(file);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new InvalidDataException($"{where}: OGG decoding needs the Raylib library: {e.Message}");
        }
        try
        {
            if (!Raylib.IsWaveValid(wave) || wave.SampleCount == 0)
                throw new InvalidDataException($"{where}: not a readable OGG Vorbis file");
            int count = (int)(wave.SampleCount * wave.Channels);
            float* raw = Raylib.LoadWaveSamples(wave);
            var samples = new float[count];
            new ReadOnlySpan<float>(raw, count).CopyTo(samples);
            Raylib.UnloadWaveSamples(raw);
            return (samples, (int)wave.Channels, (int)wave.SampleRate);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    // A clip read says nothing on success; on failure the caller's error names the file.
    private static Wave LoadWave(string file)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return Raylib.LoadWave(file);
        }
        finally
        {
            Raylib.SetTraceLogLevel(UsualLevel);
        }
    }
}
