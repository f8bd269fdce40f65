using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One mesh of a figure as its impostor pictures it: where it sits relative to the figure's model in the rest pose,
/// and its material. A tinted part is pictured white and takes the colour of the figure's material when drawn, so
/// figures that differ only in that colour share their pictures.
/// </summary>
public readonly record struct FigurePart(Mesh Mesh, Matrix4x4 Placement, Material Material, bool Tinted)
{
    /// <summary>True when both would be pictured alike: the same mesh in the same place, looking the same.</summary>
    public bool LooksLike(in FigurePart other) =>
        ReferenceEquals(Mesh, other.Mesh) && Placement == other.Placement && Tinted == other.Tinted &&
        (ReferenceEquals(Material, other.Material) || (Material.Glossiness == other.Material.Glossiness &&
            Material.Unlit == other.Material.Unlit && ReferenceEquals(Material.Texture, other.Material.Texture) &&
            Material.TextureOffset == other.Material.TextureOffset && (Tinted || Material.Color == other.Material.Color)));

    public int LookHash() => HashCode.Combine(Mesh, Placement.Translation, Tinted);
}
