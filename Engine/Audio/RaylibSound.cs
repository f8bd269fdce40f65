using Raylib_cs;

namespace Engine.Audio;

/// <summary>The Raylib side of audio: OGG decoding and the output stream.</summary>
internal static unsafe class RaylibSound
{
    public static (float[] Samples, int Channels, int Frequency) Decode(string file, string where)
    {
        Wave wave;
        try
        {
            wave = Raylib.LoadWave(file);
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
}
