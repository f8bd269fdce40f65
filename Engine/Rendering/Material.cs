using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a colour and a few shading switches. Loaded materials are shared by every renderer
/// that names them; <see cref="MeshRenderer.Material"/> makes a renderer its own copy.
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

    public Material() { }

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>True when it must be drawn after the opaque surfaces, blended.</summary>
    public bool IsTransparent => Color.A < 0.999f;

    public Material Clone() => new() { Name = Name + " (Instance)", Color = Color, Glossiness = Glossiness, Unlit = Unlit };

    public override string ToString() => Name;
}
