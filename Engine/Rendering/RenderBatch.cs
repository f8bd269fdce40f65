namespace Engine.Rendering;

/// <summary>The enabled mesh renderers that share one mesh and one material, drawn with one instanced call.</summary>
public sealed class RenderBatch
{
    internal readonly List<MeshRenderer> Members = new();

    internal RenderBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }

    public Material Material { get; }

    public int Count => Members.Count;

    /// <summary>How many of the members cast a blob shadow.</summary>
    public int ShadowCasters { get; internal set; }

    public IReadOnlyList<MeshRenderer> Renderers => Members;
}
