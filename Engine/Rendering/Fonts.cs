using Engine.Core;

namespace Engine.Rendering;

/// <summary>Named fonts from Assets/Fonts/&lt;Name&gt;.json (named-asset kind "font"); "Default" is the fallback.</summary>
public static class Fonts
{
    private static readonly AssetCache<FontAsset> Cache = new();
    private static FontAsset? _builtIn;
    private static FontAsset? _default;

    static Fonts() => AssetPaths.RootChanged += () => _default = null;

    public const string DefaultName = "Default";

    public static string Folder => Path.Combine(AssetPaths.Root, "Fonts");

    /// <summary>The font asset of that name; none when there is no such file.</summary>
    public static FontAsset? Load(string name) => Cache.Get(name, Path.Combine(Folder, name + ".json"), static (name, file) =>
    {
        var font = AuthoredReader.ReadRecordFile<FontAsset>(file, "a font");
        if (font.Name.Length == 0)
            font.Name = name;
        if (font.Size < 4 || font.Size > 512)
            throw new AuthoredDataException(file, "$.Size", $"expected a pixel size from 4 to 512, got {font.Size}");
        return font;
    });

    /// <summary>The "Default" font, or a built-in description of the bundled bold face when that file is missing.</summary>
    // Kept once found: every label without a font of its own asks for it each frame it is drawn.
    public static FontAsset Default => _default ??= ReadDefault();

    private static FontAsset ReadDefault()
    {
        FontAsset? f = null;
        try { f = Load(DefaultName); }
        catch (AuthoredDataException e) { Log.Error(e.Message); }
        return f ?? (_builtIn ??= new FontAsset { Name = DefaultName });
    }

    public static void ClearCache()
    {
        Cache.Clear();
        _default = null;
    }
}
