using Engine.Core;

namespace Engine.Rendering;

/// <summary>Named materials from Assets/Materials/&lt;Name&gt;.json, loaded once and shared (named-asset kind "material").</summary>
public static class Materials
{
    private static readonly AssetCache<Material> Cache = new();

    public static string Folder => Path.Combine(AssetPaths.Root, "Materials");

    /// <summary>The material of that name; none when there is no such file. A malformed file raises an <see cref="AuthoredDataException"/>.</summary>
    public static Material? Load(string name) => Cache.Get(name, Path.Combine(Folder, name + ".json"), static (name, file) =>
    {
        var material = AuthoredReader.ReadRecordFile<Material>(file, "a material");
        if (material.Name.Length == 0)
            material.Name = name;
        return material;
    });

    public static void ClearCache() => Cache.Clear();
}
