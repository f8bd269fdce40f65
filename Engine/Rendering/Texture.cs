namespace Engine.Rendering;

/// <summary>
/// Decoded pixels held in memory (8-bit RGBA, top row first), made from image bytes rather than read from
/// Assets/Sprites. <see cref="Sprite.Create"/> wraps one for sprite renderers and UI images; the drawing
/// backend uploads it on first use. <see cref="Textures"/> loads the ones materials name from Assets/Textures.
/// </summary>
[Core.SharedAsset]
public sealed class Texture
{
    /// <summary>The widest and tallest image <see cref="Decode"/> accepts, so a small file cannot ask for gigabytes of pixels.</summary>
    public const int MaxSize = 8192;

    private readonly byte[] _pixels;

    public Texture(string name, int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture is 1 to {MaxSize} pixels wide and tall, not {width} x {height}");
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"{width} x {height} RGBA pixels take {width * height * 4} bytes, not {pixels.Length}", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Four bytes (R, G, B, A) per pixel, rows from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public Core.Color32 GetPixel(int x, int y)
    {
        int at = (y * Width + x) * 4;
        return new Core.Color32(_pixels[at], _pixels[at + 1], _pixels[at + 2], _pixels[at + 3]);
    }

    /// <summary>
    /// Decodes a PNG, JPEG, BMP or GIF image (the first frame of a GIF); none, with the reason in
    /// <paramref name="error"/>, when the bytes are no such image or it is larger than <see cref="MaxSize"/>.
    /// Safe on a worker thread.
    /// </summary>
    public static Texture? Decode(ReadOnlySpan<byte> data, string name, out string? error) =>
        ImageDecoder.Decode(data, name, out error);

    public override string ToString() => $"{Name} ({Width} x {Height})";
}
