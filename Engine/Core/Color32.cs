namespace Engine.Core;

/// <summary>A colour with 8-bit channels, stored r, g, b, a.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    /// <summary>Each channel clamped to [0, 1] and scaled to 0..255, rounded to the nearest step.</summary>
    public static implicit operator Color32(Color c) => new(To255(c.R), To255(c.G), To255(c.B), To255(c.A));

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static byte To255(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);
}
