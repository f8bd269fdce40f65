using Engine.Core;

namespace Engine.Rendering;

/// <summary>A typeface at a rasterised size: a TTF file in Assets/Fonts and the pixel size its glyphs are made at.</summary>
[SharedAsset]
public sealed class FontAsset
{
    public string Name = "";

    /// <summary>The TTF file, relative to Assets/Fonts.</summary>
    public string File = "DejaVuSans-Bold.ttf";

    /// <summary>Pixel height the glyphs are rasterised at; text drawn much larger than this looks soft.</summary>
    public int Size = 64;

    /// <summary>Extra space between letters, as a fraction of the drawn size.</summary>
    public float Spacing = 0.02f;

    public string FilePath => Path.Combine(Fonts.Folder, File);

    public override string ToString() => Name;
}
