using Engine.Core;

namespace Framework.Utils.Math;

/// <summary>Packing of colours as 0xRRGGBBAA and small colour edits.</summary>
public static class ColorExtensions
{
    /// <summary>A byte colour read from 0xRRGGBBAA; the colour it is called on is ignored.</summary>
    public static Color32 FromHex(this Color32 color, uint hex) =>
        new((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);

    public static uint ToRGBA(this Color32 color) =>
        ((uint)color.R << 24) | ((uint)color.G << 16) | ((uint)color.B << 8) | color.A;

    public static uint ToRGBA(this Color color) => ((Color32)color).ToRGBA();

    public static Color ToColor(this uint rgba) =>
        new(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);

    /// <summary>An opaque colour from 0xRRGGBB; a value outside 24 bits is an overflow.</summary>
    public static Color ToColor(this int rgb)
    {
        if (rgb < 0 || rgb > 0xFFFFFF)
            throw new OverflowException($"Colour value 0x{rgb:X} does not fit in 24 bits (0xRRGGBB)");
        return (((uint)rgb << 8) | 0xFF).ToColor();
    }

    public static Color WithAlpha(this Color color, float alpha) => color with { A = alpha };
}
