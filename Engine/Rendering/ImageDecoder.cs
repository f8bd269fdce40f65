using System.Buffers.Binary;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Image bytes to RGBA pixels through raylib's image loader, which needs no window. The header is read first, so
/// bytes that are no image never reach the loader and a header that claims a huge image is refused before any
/// pixel memory is asked for.
/// </summary>
internal static unsafe class ImageDecoder
{
    // The loader keeps a little global state (its failure reason), so decodes take turns.
    private static readonly object Gate = new();
    private static bool _quieted;

    public static Texture? Decode(ReadOnlySpan<byte> data, string name, out string? error)
    {
        string? format = Sniff(data, out int width, out int height);
        if (format is null)
        {
            error = "not a PNG, JPEG, BMP or GIF image";
            return null;
        }
        if (width <= 0 || height <= 0)
        {
            error = $"the {format} header gives no size";
            return null;
        }
        if (width > Texture.MaxSize || height > Texture.MaxSize)
        {
            error = $"the {format} image is {width} x {height} pixels, more than {Texture.MaxSize} a side";
            return null;
        }
        try
        {
            lock (Gate)
                return Load(data, name, format, out error);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = $"image decoding needs the Raylib library: {e.Message}";
            return null;
        }
    }

    private static Texture? Load(ReadOnlySpan<byte> data, string name, string format, out string? error)
    {
        // The loader picks its decoder by the file extension it is given.
        ReadOnlySpan<byte> extension = format switch
        {
            "PNG" => ".png\0"u8,
            "JPEG" => ".jpg\0"u8,
            "BMP" => ".bmp\0"u8,
            _ => ".gif\0"u8,
        };
        if (!_quieted)
        {
            // As the window backend does: raylib would otherwise print a line for every image it loads.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            _quieted = true;
        }
        Image image;
        fixed (byte* ext = extension)
        fixed (byte* bytes = data)
            image = Raylib.LoadImageFromMemory((sbyte*)ext, bytes, data.Length);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            Raylib.UnloadImage(image);
            error = $"the {format} data is damaged";
            return null;
        }
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            error = null;
            return new Texture(name, image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The format named by the file's signature, and the size its header gives; none for anything else.</summary>
    private static string? Sniff(ReadOnlySpan<byte> d, out int width, out int height)
    {
        width = height = 0;
        if (d.Length >= 24 && d[..8].SequenceEqual(PngSignature) && d.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            width = ClampedBigEndian(d.Slice(16, 4));
            height = ClampedBigEndian(d.Slice(20, 4));
            return "PNG";
        }
        if (d.Length >= 10 && (d[..6].SequenceEqual("GIF87a"u8) || d[..6].SequenceEqual("GIF89a"u8)))
        {
            width = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(6, 2));
            height = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(8, 2));
            return "GIF";
        }
        if (d.Length >= 26 && d[0] == (byte)'B' && d[1] == (byte)'M')
        {
            if (BinaryPrimitives.ReadInt32LittleEndian(d.Slice(14, 4)) == 12)
            {
                width = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(18, 2));
                height = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(20, 2));
            }
            else
            {
                width = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(18, 4));
                int h = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(22, 4));
                height = h == int.MinValue ? int.MaxValue : Math.Abs(h); // negative: rows stored top-down
            }
            return "BMP";
        }
        if (d.Length >= 4 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF)
        {
            JpegSize(d, out width, out height);
            return "JPEG";
        }
        return null;
    }

    private static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    private static int ClampedBigEndian(ReadOnlySpan<byte> b) => (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(b), int.MaxValue);

    // Walks the marker segments to the first start-of-frame, which holds the size.
    private static void JpegSize(ReadOnlySpan<byte> d, out int width, out int height)
    {
        width = height = 0;
        int at = 2;
        while (at + 4 <= d.Length)
        {
            if (d[at] != 0xFF)
                return;
            byte marker = d[at + 1];
            if (marker == 0xFF)
            {
                at++; // fill byte
                continue;
            }
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                at += 2;
                continue;
            }
            int length = BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at + 2, 2));
            bool startOfFrame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (startOfFrame)
            {
                if (at + 9 > d.Length)
                    return;
                height = BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at + 7, 2));
                return;
            }
            if (length < 2)
                return;
            at += 2 + length;
        }
    }
}
