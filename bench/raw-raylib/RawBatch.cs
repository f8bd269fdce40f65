using System.Numerics;

namespace RawRaylib;

/// <summary>One mesh and its instances: positions, normals and triangles, placements as row-vector matrices, an RGBA colour.</summary>
public sealed record RawBatch(float[] Vertices, float[] Normals, ushort[] Indices, Matrix4x4[] Transforms, Vector4 Color, bool Closed)
{
    public int Triangles => Indices.Length / 3 * Transforms.Length;
}
