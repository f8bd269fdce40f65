using Engine.Core;

namespace Engine.Rendering;

/// <summary>Images from Assets/Textures/&lt;Name&gt;.png for materials (named-asset kind "texture"), decoded once and shared.</summary>
public static class Textures
{
    private static readonly AssetCache<Texture> Cache = new();

    public static string Folder => Path.Combine(AssetPaths.Root, "Textures");

    /// <summary>The texture of that name; none when there is no such file. A file that is no image raises an <see cref="AuthoredDataException"/>.</summary>
    public static Texture? Load(string name) => Cache.Get(name, Path.Combine(Folder, name + ".png"), static (name, file) =>
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AuthoredDataException(file, "$", "cannot be read: " + e.Message);
        }
        return Texture.Decode(bytes, name, out string? error) ?? throw new AuthoredDataException(file, "$", error ?? "is no image");
    });
}
