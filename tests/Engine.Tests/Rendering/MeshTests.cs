using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Theory]
    [InlineData(MeshKind.Box, 1f, 2f, 3f)]
    [InlineData(MeshKind.RoundedBox, 2f, 1f, 1f)]
    [InlineData(MeshKind.Sphere, 1f, 1f, 1f)]
    [InlineData(MeshKind.Capsule, 0.5f, 2f, 0.5f)]
    [InlineData(MeshKind.Cylinder, 1f, 3f, 1f)]
    public void Solid_meshes_fill_their_size_with_unit_normals_pointing_outwards(MeshKind kind, float x, float y, float z)
    {
        var size = new Vector3(x, y, z);
        Mesh mesh = Mesh.Get(kind, size, 0.2f);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
            var n = new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            Assert.Equal(1f, n.Length(), 3);
            Assert.True(Vector3.Dot(n, p) >= -1e-4f, $"{kind}: normal {n} at {p} points inwards");
        }
        Assert.True(Vector3.Distance(size * 0.5f, max) < 1e-3f, $"{kind}: max {max}");
        Assert.True(Vector3.Distance(-size * 0.5f, min) < 1e-3f, $"{kind}: min {min}");
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
    }

    [Fact]
    public void Meshes_of_the_same_kind_and_size_are_shared()
    {
        Assert.Same(Mesh.Get(MeshKind.Sphere, Vector3.One), Mesh.Get(MeshKind.Sphere, Vector3.One));
        Assert.NotSame(Mesh.Get(MeshKind.Sphere, Vector3.One), Mesh.Get(MeshKind.Sphere, new Vector3(2f)));
    }
}
