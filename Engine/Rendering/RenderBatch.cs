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

    public IReadOnlyList<MeshRenderer> Renderers => Members;
}
