using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>
/// The mesh draws of the frames drawn while it is set on a <see cref="CountingRenderDevice"/>, for replaying the
/// same triangles elsewhere (benchmarks). Impostors are kept as their quads, placed square to the camera.
/// </summary>
public sealed class DrawRecording
{
    private readonly List<RecordedDraw> _draws = new();

    public IReadOnlyList<RecordedDraw> Draws => _draws;

    /// <summary>The last camera the recorded draws were made for.</summary>
    public Camera? Camera { get; private set; }

    public int Triangles => _draws.Sum(d => d.Mesh.TriangleCount * d.Transforms.Length);

    internal void BeginCamera(Camera camera) => Camera = camera;

    internal void Add(Mesh mesh, Color color, ReadOnlySpan<Matrix4x4> transforms) => _draws.Add(new RecordedDraw(mesh, color, transforms.ToArray()));

    internal void Add(ReadOnlySpan<Impostor> impostors)
    {
        if (Camera is null)
            return;
        Quaternion facing = Camera.Transform.Rotation;
        var transforms = new Matrix4x4[impostors.Length];
        for (int i = 0; i < impostors.Length; i++)
            transforms[i] = Matrix4x4.CreateScale(impostors[i].HalfWidth * 2f, impostors[i].HalfHeight * 2f, 1f) * Matrix4x4.CreateFromQuaternion(facing) * Matrix4x4.CreateTranslation(impostors[i].Centre);
        _draws.Add(new RecordedDraw(Mesh.Get(MeshKind.Quad, new Vector3(1f, 1f, 0f)), Color.White, transforms));
    }
}
