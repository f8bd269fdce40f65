using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Registers the drawing asset kinds ("material", "font", "sprite", "texture") with the authored-data reader.</summary>
public static class RenderingAssets
{
    private static int _registered;

    // Authored data may name a material before any drawing code has run, so the kinds join when the engine loads.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterOnLoad() => Register();

    public static void Register()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 1)
            return;
        NamedAssets.Register("material", typeof(Material), Materials.Load);
        NamedAssets.Register("font", typeof(FontAsset), Fonts.Load);
        NamedAssets.Register("sprite", typeof(Sprite), Sprite.Load);
        NamedAssets.Register("texture", typeof(Texture), Textures.Load);
    }
}
