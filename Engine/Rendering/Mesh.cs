using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles of a procedural shape, centred on the origin, with normals. Meshes of the same kind and size are
/// shared (<see cref="Get"/>), so renderers that use them can be drawn together. A rounded shape comes in
/// versions of rising detail; <see cref="ForPixelsPerUnit"/> picks the coarsest one that still looks round at
/// the size it is seen at, and a box is always its 12 triangles.
/// </summary>
public sealed class Mesh
{
    /// <summary>How far, in pixels, the facets of a drawn mesh may stray from the true surface.</summary>
    public const float DefaultTolerance = 1f;

    private static readonly Dictionary<(MeshKind, Vector3, float), Mesh> Cache = new();

    private readonly Chain _chain;

    private Mesh(Chain chain, int detail, float[] vertices, float[] normals, ushort[] indices)
    {
        _chain = chain;
        Detail = detail;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        float r2 = 0f;
        for (int i = 0; i < vertices.Length; i += 3)
            r2 = MathF.Max(r2, vertices[i] * vertices[i] + vertices[i + 1] * vertices[i + 1] + vertices[i + 2] * vertices[i + 2]);
        BoundingRadius = MathF.Sqrt(r2);
    }

    public MeshKind Kind => _chain.Kind;

    /// <summary>Extent along x, y and z.</summary>
    public Vector3 Size => _chain.Size;

    /// <summary>Corner radius (rounded box) or end radius (capsule).</summary>
    public float Radius => _chain.Radius;

    /// <summary>x, y, z per vertex.</summary>
    public float[] Vertices { get; }

    public float[] Normals { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Vertices.Length / 3;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Radius of the sphere round the origin that holds every vertex.</summary>
    public float BoundingRadius { get; }

    /// <summary>True for shapes without holes, whose back faces are never seen.</summary>
    public bool IsClosed => Kind is not (MeshKind.Plane or MeshKind.Disc or MeshKind.Quad);

    /// <summary>Which version of the shape this is: 0 is the coarsest, <see cref="DetailCount"/> - 1 the finest.</summary>
    public int Detail { get; }

    public int DetailCount => _chain.Levels.Length;

    /// <summary>Farthest distance, in the mesh's own units, between its facets and the shape they stand for.</summary>
    public float Deviation => _chain.Deviations[Detail];

    /// <summary>What the drawing device keeps for this mesh (its uploaded buffers).</summary>
    public object? DeviceData { get; set; }

    /// <summary>The finest version of the shared mesh of this kind and size; <paramref name="radius"/> matters for rounded boxes only.</summary>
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
            {
                var chain = new Chain(kind, size, radius);
                Cache[(kind, size, radius)] = mesh = chain.Level(chain.Levels.Length - 1);
            }
            return mesh;
        }
    }

    /// <summary>The version of this shape at <paramref name="detail"/> (clamped to the versions there are).</summary>
    public Mesh WithDetail(int detail)
    {
        detail = Math.Clamp(detail, 0, _chain.Levels.Length - 1);
        return detail == Detail ? this : _chain.Level(detail);
    }

    /// <summary>
    /// The coarsest version whose facets stay within <paramref name="tolerance"/> pixels of the true surface when
    /// one of its units covers <paramref name="pixelsPerUnit"/> pixels on the screen; never finer than this one.
    /// </summary>
    public Mesh ForPixelsPerUnit(float pixelsPerUnit, float tolerance = DefaultTolerance) =>
        WithDetail(DetailFor(pixelsPerUnit, tolerance));

    /// <summary>The detail <see cref="ForPixelsPerUnit"/> picks, without building that version.</summary>
    public int DetailFor(float pixelsPerUnit, float tolerance = DefaultTolerance)
    {
        float[] deviations = _chain.Deviations;
        float limit = tolerance / MathF.Max(pixelsPerUnit, 1e-6f);
        for (int d = 0; d < Detail; d++)
            if (deviations[d] <= limit)
                return d;
        return Detail;
    }

    /// <summary>The versions of one shape, built when first asked for.</summary>
    private sealed class Chain
    {
        public readonly MeshKind Kind;
        public readonly Vector3 Size;
        public readonly float Radius;
        public readonly Mesh?[] Levels;
        public readonly float[] Deviations;

        public Chain(MeshKind kind, Vector3 size, float radius)
        {
            Kind = kind;
            Size = size;
            Radius = radius;
            int count = MeshBuilder.DetailCount(kind, radius);
            Levels = new Mesh?[count];
            Deviations = new float[count];
            for (int i = 0; i < count; i++)
                Deviations[i] = MeshBuilder.Deviation(kind, size, radius, i);
        }

        // Drawing asks for versions every frame: a built one is read without taking the lock.
        public Mesh Level(int detail) => Volatile.Read(ref Levels[detail]) ?? Build(detail);

        private Mesh Build(int detail)
        {
            lock (Levels)
            {
                if (Levels[detail] is { } built)
                    return built;
                MeshBuilder.Build(Kind, Size, Radius, detail, out float[] v, out float[] n, out ushort[] idx);
                var mesh = new Mesh(this, detail, v, n, idx);
                Volatile.Write(ref Levels[detail], mesh);
                return mesh;
            }
        }
    }
}
