using Engine.Core;

namespace Engine.Rendering;

/// <summary>An image file in Assets/Sprites used by sprite renderers and UI images (named-asset kind "sprite").</summary>
[SharedAsset]
public sealed class Sprite
{
    private static readonly AssetCache<Sprite> Cache = new();

    public Sprite(string name, string path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }

    /// <summary>Full path of the PNG file.</summary>
    public string Path { get; }

    public static string Folder => System.IO.Path.Combine(AssetPaths.Root, "Sprites");

    /// <summary>The sprite Assets/Sprites/&lt;name&gt;.png; none when the file is missing.</summary>
    public static Sprite? Load(string name) =>
        Cache.Get(name, System.IO.Path.Combine(Folder, name + ".png"), static (name, file) => new Sprite(name, file));

    public override string ToString() => Name;
}
