/*
 * Builds PNG and BMP files byte by byte from a colour grid indexed [row, column], top row first.
 * Png compresses the rows and has Chunk frame each part with its length and checksum, while
 * PngHeaderOnly patches the sizes into such a file and cuts off the rest. Bmp stores the same grid
 * uncompressed and drops the alpha.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Core;

namespace Engine.Tests.Net;

/// <summary>Small image files written by hand, so tests need no image library: PNG (RGBA) and BMP (24-bit).</summary>
internal static class TestImages
{
    public static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255), Clear = new(10, 20, 30, 0);

    /// <summary>2 x 2: red, green on the top row; blue, clear below.</summary>
    public static readonly Color32[,] Quad = { { Red, Green }, { Blue, Clear } };

    public static byte[] Png(Color32[,] rows)
    {
        int height = rows.GetLength(0), width = rows.GetLength(1);
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < width; x++)
                raw.Write([rows[y, x].R, rows[y, x].G, rows[y, x].B, rows[y, x].A]);
        }
        var packed = new MemoryStream();
        // The stream must be closed before packed is read, because disposing it writes the last
        // compressed bytes; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw.ToArray());
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A PNG whose header claims the given size and which holds no pixels at all.</summary>
    public static byte[] PngHeaderOnly(int width, int height)
    {
        byte[] png = Png(Quad);
        // The width sits at 16, after the 8-byte signature, 4-byte length and 4-byte type, and the
        // height follows at 20. Cutting at 33 keeps the 13 header bytes and their 4-byte checksum.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png[..33];
    }

    public static byte[] Bmp(Color32[,] rows)
    {
        int height = rows.GetLength(0), width = rows.GetLength(1);
        // BMP rows are padded to a multiple of four bytes: a width of 2 needs 6 bytes and takes 8.
        int stride = (width * 3 + 3) & ~3;
        var bmp = new byte[54 + stride * height];
        bmp[0] = (byte)'B';
        bmp[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(2), bmp.Length);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(18), width);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(22), height); // rows bottom-up
        BinaryPrimitives.WriteInt16LittleEndian(bmp.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bmp.AsSpan(28), 24);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // The file holds the bottom row first, so in a 2 x 2 image row 0 starts at 62 and
                // row 1 at 54.
                int at = 54 + (height - 1 - y) * stride + x * 3;
                bmp[at] = rows[y, x].B;
                bmp[at + 1] = rows[y, x].G;
                bmp[at + 2] = rows[y, x].R;
            }
        return bmp;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        // The checksum covers the type and the data but not the length, so those two are joined
        // first.
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        png.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it: low bit first, starting from all ones and inverted at the
    /// end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
