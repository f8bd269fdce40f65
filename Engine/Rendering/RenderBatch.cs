namespace Engine.Rendering;

/// <summary>The enabled mesh renderers that share one mesh and one material, drawn with one instanced call.</summary>
public sealed class RenderBatch
{
    internal readonly List<MeshRenderer> Members = new();

    /// <summary>
    /// Members before this index may be drawn by the main camera; those after it belong to figures it shows as pictures
    /// or does not see, so its pass reads only the front of the list (in a big crowd, a small part of it).
    /// </summary>
    internal int Shown;

    internal void Add(MeshRenderer m)
    {
        m.Batch = this;
        m.BatchIndex = Members.Count;
        Members.Add(m);
        if (m.ShownByMain)
            MoveAcross(m, toShown: true);
        if (m.CastShadow)
            ShadowCasters++;
    }

    internal void Remove(MeshRenderer m)
    {
        if (m.BatchIndex < Shown)
            MoveAcross(m, toShown: false);
        int last = Members.Count - 1;
        MeshRenderer moved = Members[last];
        Members[m.BatchIndex] = moved;
        moved.BatchIndex = m.BatchIndex;
        Members.RemoveAt(last);
        if (m.CastShadow)
            ShadowCasters--;
        m.Batch = null;
        m.BatchIndex = -1;
    }

    /// <summary>Swaps a member over the border between the shown and the hidden members.</summary>
    internal void MoveAcross(MeshRenderer m, bool toShown)
    {
        int border = toShown ? Shown : Shown - 1;
        MeshRenderer other = Members[border];
        Members[border] = m;
        Members[m.BatchIndex] = other;
        other.BatchIndex = m.BatchIndex;
        m.BatchIndex = border;
        Shown += toShown ? 1 : -1;
    }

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
