using System.Text.Json;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Named fonts from Assets/Fonts/&lt;Name&gt;.json (named-asset kind "font"); "Default" is the fallback.</summary>
public static class Fonts
{
    private static readonly Dictionary<string, FontAsset> Cache = new(StringComparer.Ordinal);

    static Fonts() => AssetPaths.RootChanged += ClearCache;
    private static readonly object Gate = new();
    private static FontAsset? _builtIn;

    public const string DefaultName = "Default";

    public static string Folder => Path.Combine(AssetPaths.Root, "Fonts");

    /// <summary>The font asset of that name; none when there is no such file.</summary>
    public static FontAsset? Load(string name)
    {
        string file = Path.Combine(Folder, name + ".json");
        lock (Gate)
        {
            if (Cache.TryGetValue(file, out FontAsset? cached))
                return cached;
            if (!System.IO.File.Exists(file))
                return null;
            JsonElement root = AuthoredReader.ParseFile(file);
            if (root.ValueKind != JsonValueKind.Object)
                throw new AuthoredDataException(file, "$", "expected an object for a font");
            var font = (FontAsset)AuthoredReader.ReadRecord(root, typeof(FontAsset), file);
            if (font.Name.Length == 0)
                font.Name = name;
            if (font.Size < 4 || font.Size > 512)
                throw new AuthoredDataException(file, "$.Size", $"expected a pixel size from 4 to 512, got {font.Size}");
            Cache[file] = font;
            return font;
        }
    }

    /// <summary>The "Default" font, or a built-in description of the bundled bold face when that file is missing.</summary>
    public static FontAsset Default
    {
        get
        {
            FontAsset? f = null;
            try { f = Load(DefaultName); }
            catch (AuthoredDataException e) { Log.Error(e.Message); }
            return f ?? (_builtIn ??= new FontAsset { Name = DefaultName });
        }
    }

    public static void ClearCache()
    {
        lock (Gate)
            Cache.Clear();
    }
}
