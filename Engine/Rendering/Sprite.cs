using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// An image used by sprite renderers and UI images: a file in Assets/Sprites (named-asset kind "sprite"), or
/// pixels decoded at run time (<see cref="Create"/>).
/// </summary>
[SharedAsset]
public sealed class Sprite
{
    private static readonly AssetCache<Sprite> Cache = new();

    public Sprite(string name, string path)
    {
        Name = name;
        Path = path;
    }

    private Sprite(Texture texture)
    {
        Name = texture.Name;
        Path = "";
        Texture = texture;
    }

    public string Name { get; }

    /// <summary>Full path of the PNG file; empty for a sprite made from a <see cref="Texture"/>.</summary>
    public string Path { get; }

    /// <summary>The pixels of a sprite made at run time; none for one read from a file.</summary>
    public Texture? Texture { get; }

    /// <summary>A sprite showing the whole of <paramref name="texture"/>.</summary>
    public static Sprite Create(Texture texture) => new(texture ?? throw new ArgumentNullException(nameof(texture)));

    public static string Folder => System.IO.Path.Combine(AssetPaths.Root, "Sprites");

    /// <summary>The sprite Assets/Sprites/&lt;name&gt;.png; none when the file is missing.</summary>
    public static Sprite? Load(string name) =>
        Cache.Get(name, System.IO.Path.Combine(Folder, name + ".png"), static (name, file) => new Sprite(name, file));

    public override string ToString() => Name;
}
