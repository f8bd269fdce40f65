/*
 * Walks the chunks of a RIFF file held in memory and turns its first data chunk into interleaved
 * float samples. Read keeps the values of the latest format chunk, steps over chunks it does not
 * know, and passes the sample bytes to Decode, which picks a conversion by format code and bit
 * width. The format chunk must therefore come before the data. Failed checks raise an
 * InvalidDataException built by Bad, which puts the caller's location text first.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads RIFF WAVE data: integer PCM of 8, 16, 24 or 32 bits and float PCM of 32 or 64 bits.</summary>
internal static class WavReader
{
    public static (float[] Samples, int Channels, int Frequency) Read(byte[] data, string where)
    {
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw Bad(where, "not a RIFF WAVE file");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        while (pos + 8 <= data.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4));
            int body = pos + 8;
            // The stored size is read as signed, so 0xFFFFFFFF arrives as -1 and the chunk becomes
            // the rest of the array.
            if (size < 0 || body + size > data.Length)
                size = data.Length - body; // tolerate a data chunk whose size the writer never filled in
            if (Tag(data, pos, "fmt "))
            {
                if (size < 16)
                    throw Bad(where, "format chunk is too short");
                ReadOnlySpan<byte> f = data.AsSpan(body, size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The sub-format's first two bytes sit at offset 24, hence the minimum of 26.
                if (format == 0xFFFE && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]); // the sub-format of an extensible header
                haveFormat = true;
            }
            else if (Tag(data, pos, "data"))
            {
                if (!haveFormat)
                    throw Bad(where, "data comes before the format chunk");
                return (Decode(data.AsSpan(body, size), format, channels, bits, where), channels, rate);
            }
            // Chunks start on even offsets: a 5-byte body at 20 is followed by a pad byte, so the
            // next header is at 26.
            pos = body + size + (size & 1);
        }
        throw Bad(where, haveFormat ? "no data chunk" : "no format chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> d, int format, int channels, int bits, string where)
    {
        if (channels < 1)
            throw Bad(where, "no channels");
        int bytes = bits / 8;
        if (bytes < 1 || bits % 8 != 0)
            throw Bad(where, $"{bits} bits per sample is not supported");
        // Integer division drops a trailing partial frame: 11 bytes of 16-bit stereo give 5, then
        // 2 frames, so 4 samples.
        int count = d.Length / bytes / channels * channels;
        var samples = new float[count];
        if (format == 1)
        {
            for (int i = 0; i < count; i++)
            {
                ReadOnlySpan<byte> s = d.Slice(i * bytes, bytes);
                // 8-bit samples are unsigned around 128. For 24 bits, shifting up and back down by
                // 8 extends the sign: bytes 00 00 80 become -8388608, which scales to -1.
                samples[i] = bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    32 => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                    _ => throw Bad(where, $"{bits}-bit integer samples are not supported"),
                };
            }
        }
        else if (format == 3)
        {
            // Float samples keep their stored level; nothing here clamps them to [-1, 1].
            for (int i = 0; i < count; i++)
                samples[i] = bits switch
                {
                    32 => BinaryPrimitives.ReadSingleLittleEndian(d.Slice(i * 4)),
                    64 => (float)BinaryPrimitives.ReadDoubleLittleEndian(d.Slice(i * 8)),
                    _ => throw Bad(where, $"{bits}-bit float samples are not supported"),
                };
        }
        else
        {
            throw Bad(where, $"compressed WAV (format {format}) is not supported; use PCM or OGG");
        }
        return samples;
    }

    /// <summary>
    /// Needs four readable bytes at the offset, which Read's length checks ensure.
    /// </summary>
    private static bool Tag(byte[] d, int at, string tag) =>
        d[at] == tag[0] && d[at + 1] == tag[1] && d[at + 2] == tag[2] && d[at + 3] == tag[3];

    private static InvalidDataException Bad(string where, string problem) => new($"{where}: {problem}");
}
