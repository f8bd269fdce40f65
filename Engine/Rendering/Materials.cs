using System.Text.Json;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Named materials from Assets/Materials/&lt;Name&gt;.json, loaded once and shared (named-asset kind "material").</summary>
public static class Materials
{
    private static readonly Dictionary<string, Material> Cache = new(StringComparer.Ordinal);

    static Materials() => AssetPaths.RootChanged += ClearCache;
    private static readonly object Gate = new();

    public static string Folder => Path.Combine(AssetPaths.Root, "Materials");

    /// <summary>The material of that name; none when there is no such file. A malformed file raises an <see cref="AuthoredDataException"/>.</summary>
    public static Material? Load(string name)
    {
        string file = Path.Combine(Folder, name + ".json");
        lock (Gate)
        {
            if (Cache.TryGetValue(file, out Material? cached))
                return cached;
            if (!File.Exists(file))
                return null;
            JsonElement root = AuthoredReader.ParseFile(file);
            if (root.ValueKind != JsonValueKind.Object)
                throw new AuthoredDataException(file, "$", "expected an object for a material");
            var material = (Material)AuthoredReader.ReadRecord(root, typeof(Material), file);
            if (material.Name.Length == 0)
                material.Name = name;
            Cache[file] = material;
            return material;
        }
    }

    public static void ClearCache()
    {
        lock (Gate)
            Cache.Clear();
    }
}
