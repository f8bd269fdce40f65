/*
 * Checks that image bytes decode into a texture, or into no texture plus a reason, and that a
 * sprite can be made from the result. The inputs come from TestImages, whose Quad has a different
 * colour in each corner, so a flipped row or swapped channel shows up in the pixel checks.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Net;

public sealed class TextureTests
{
    public static TheoryData<string, byte[]> Images => new()
    {
        { "png", TestImages.Png(TestImages.Quad) },
        { "bmp", TestImages.Bmp(TestImages.Quad) },
    };

    [Theory, MemberData(nameof(Images))]
    public void Decoding_gives_rgba_pixels_with_the_top_row_first(string format, byte[] file)
    {
        Texture? texture = Texture.Decode(file, "quad", out string? error);

        Assert.Null(error);
        Assert.NotNull(texture);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(TestImages.Red, texture.GetPixel(0, 0));
        Assert.Equal(TestImages.Green, texture.GetPixel(1, 0));
        Assert.Equal(TestImages.Blue, texture.GetPixel(0, 1));
        // The 24-bit BMP carries no alpha, so the clear pixel comes back with alpha 255 there.
        Assert.Equal(format == "png" ? TestImages.Clear : new Color32(10, 20, 30, 255), texture.GetPixel(1, 1));
        Assert.Equal(16, texture.Pixels.Length);
    }

    /// <summary>
    /// Each row pairs bad bytes with a part of the expected reason. Cutting at 40 keeps the whole
    /// 33-byte PNG start, so the size is readable and only the pixel data is damaged. The JPEG
    /// bytes stop right after a frame header that claims 0xFFFF, or 65535, for both sides.
    /// </summary>
    public static TheoryData<string, byte[], string> NotImages => new()
    {
        { "text", "<html>not found</html>"u8.ToArray(), "not a PNG, JPEG, BMP or GIF image" },
        { "empty", [], "not a PNG, JPEG, BMP or GIF image" },
        { "cut short", TestImages.Png(TestImages.Quad)[..40], "the PNG data is damaged" },
        { "no size", TestImages.PngHeaderOnly(0, 5), "the PNG header gives no size" },
        { "huge", TestImages.PngHeaderOnly(100_000, 100_000), "100000 x 100000 pixels, more than 8192 a side" },
        { "huge jpeg", [0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x11, 0x08, 0xFF, 0xFF, 0xFF, 0xFF, 0x03], "65535 x 65535 pixels" },
    };

    [Theory, MemberData(nameof(NotImages))]
    public void Bytes_that_are_no_usable_image_give_none_and_say_why(string what, byte[] file, string reason)
    {
        Texture? texture = Texture.Decode(file, what, out string? error);

        Assert.Null(texture);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_sprite_made_from_a_texture_shows_its_pixels()
    {
        Texture texture = Texture.Decode(TestImages.Png(TestImages.Quad), "quad", out _)!;

        Sprite sprite = Sprite.Create(texture);

        Assert.Same(texture, sprite.Texture);
        Assert.Equal("quad", sprite.Name);
        Assert.Equal("", sprite.Path);
        // A 2 x 2 texture needs 16 bytes, so 15 must be refused.
        Assert.Throws<ArgumentException>(() => new Texture("bad", 2, 2, new byte[15]));
    }
}
