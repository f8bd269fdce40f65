using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture and a few shading switches. Loaded materials are shared by
/// every renderer that names them; <see cref="MeshRenderer.Material"/> makes a renderer its own copy.
/// </summary>
[SharedAsset]
public sealed class Material
{
    public string Name = "";
    public Color Color = Color.White;

    /// <summary>Strength of the highlight, 0 for a matte surface.</summary>
    public float Glossiness = 0.2f;

    /// <summary>Ignores the light: drawn in its plain colour (shadows, markers).</summary>
    public bool Unlit;

    /// <summary>Pixels multiplied into the colour; each face of a mesh shows the whole image once, repeating beyond it.</summary>
    public Texture? Texture;

    /// <summary>Shift of the texture in texture widths and heights (1 moves it by its whole size).</summary>
    public Vector2 TextureOffset;

    public Material() { }

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>True when it must be drawn after the opaque surfaces, blended.</summary>
    public bool IsTransparent => Color.A < 0.999f;

    public Material Clone() => new()
    {
        Name = Name + " (Instance)",
        Color = Color,
        Glossiness = Glossiness,
        Unlit = Unlit,
        Texture = Texture,
        TextureOffset = TextureOffset,
    };

    /// <summary>
    /// Sets every blendable property (colour, glossiness, texture offset) to the blend of <paramref name="from"/> and
    /// <paramref name="to"/> at <paramref name="t"/>, unclamped; switches and the texture are left as they are.
    /// </summary>
    public void Lerp(Material from, Material to, float t)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        Color = new Color(
            from.Color.R + (to.Color.R - from.Color.R) * t, from.Color.G + (to.Color.G - from.Color.G) * t,
            from.Color.B + (to.Color.B - from.Color.B) * t, from.Color.A + (to.Color.A - from.Color.A) * t);
        Glossiness = from.Glossiness + (to.Glossiness - from.Glossiness) * t;
        TextureOffset = Vector2.Lerp(from.TextureOffset, to.TextureOffset, t);
    }

    public override string ToString() => Name;
}
