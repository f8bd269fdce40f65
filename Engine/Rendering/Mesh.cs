using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles of a procedural shape, centred on the origin, with normals. Meshes of the same kind and size are
/// shared (<see cref="Get"/>), so renderers that use them can be drawn together.
/// </summary>
public sealed class Mesh
{
    private static readonly Dictionary<(MeshKind, Vector3, float), Mesh> Cache = new();

    internal Mesh(MeshKind kind, Vector3 size, float radius, float[] vertices, float[] normals, ushort[] indices)
    {
        Kind = kind;
        Size = size;
        Radius = radius;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
    }

    public MeshKind Kind { get; }

    /// <summary>Extent along x, y and z.</summary>
    public Vector3 Size { get; }

    /// <summary>Corner radius (rounded box) or end radius (capsule).</summary>
    public float Radius { get; }

    /// <summary>x, y, z per vertex.</summary>
    public float[] Vertices { get; }

    public float[] Normals { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Vertices.Length / 3;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>What the drawing device keeps for this mesh (its uploaded buffers).</summary>
    public object? DeviceData { get; set; }

    /// <summary>The shared mesh of this kind and size; <paramref name="radius"/> matters for rounded boxes only.</summary>
    public static Mesh Get(MeshKind kind, Vector3 size, float radius = 0f)
    {
        size = Vector3.Max(size, new Vector3(1e-4f));
        radius = kind switch
        {
            MeshKind.RoundedBox => Math.Clamp(radius, 0f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.5f),
            MeshKind.Capsule => MathF.Min(MathF.Min(size.X, size.Z) * 0.5f, size.Y * 0.5f),
            _ => 0f,
        };
        lock (Cache)
        {
            if (!Cache.TryGetValue((kind, size, radius), out Mesh? mesh))
                Cache[(kind, size, radius)] = mesh = MeshBuilder.Build(kind, size, radius);
            return mesh;
        }
    }
}
