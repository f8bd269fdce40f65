/*
 * Draws recorded batches through raylib instancing and times each frame. The constructor needs an
 * open window, because it compiles the shader before handing over to Load, which uploads one mesh
 * per batch and sets the camera. Draw walks the batches, meshes and transforms by one shared
 * index, so Load replaces all three together. Dispose belongs before the window closes, while the
 * graphics context that owns the meshes and shader still exists.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace RawRaylib;

/// <summary>
/// Instanced meshes drawn the plainest way raylib offers: one DrawMeshInstanced call per mesh through a two-line lit
/// shader, in whatever window is open; <see cref="Draw"/> times one frame from BeginDrawing to EndDrawing.
/// </summary>
public sealed unsafe class RawScene : IDisposable
{
    /// <summary>
    /// The mat3 cast drops the translation, so moving an instance leaves its normals alone.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 normal;
        void main() { normal = mat3(instanceTransform) * vertexNormal; gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Brightness runs from 0.35 on faces turned away from the light to 1.0 on faces square to it.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vec4(colDiffuse.rgb * (0.35 + 0.65 * max(dot(normalize(normal), normalize(vec3(0.3, 1.0, -0.5))), 0.0)), colDiffuse.a); }
        """;
    private IReadOnlyList<RawBatch> _batches = Array.Empty<RawBatch>();
    private readonly Shader _shader;
    private Material _material;
    private Mesh[] _meshes = Array.Empty<Mesh>();
    private Matrix4x4[][] _transforms = Array.Empty<Matrix4x4[]>();
    private Camera3D _camera;

    public RawScene(IReadOnlyList<RawBatch> batches, RawView view)
    {
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
        // DrawMeshInstanced reads the per-instance matrix through this slot, so it holds an
        // attribute location, not a uniform's.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        Load(batches, view);
    }

    /// <summary>The triangles of the meshes drawn.</summary>
    public int Triangles => _batches.Sum(b => b.Triangles);

    /// <summary>Replaces what is drawn (a scene that changes is recorded again).</summary>
    public void Load(IReadOnlyList<RawBatch> batches, RawView view)
    {
        // On the constructor's call the array is still empty and nothing is unloaded.
        foreach (Mesh mesh in _meshes)
            Raylib.UnloadMesh(mesh);
        _batches = batches;
        _meshes = new Mesh[batches.Count];
        _transforms = new Matrix4x4[batches.Count][];
        for (int b = 0; b < batches.Count; b++)
        {
            RawBatch batch = batches[b];
            // Both counts come from flat arrays: 9 floats make 3 vertices, 3 indices make 1
            // triangle.
            var mesh = new Mesh(batch.Vertices.Length / 3, batch.Indices.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocIndices();
            batch.Vertices.CopyTo(mesh.VerticesAs<float>());
            batch.Normals.CopyTo(mesh.NormalsAs<float>());
            batch.Indices.CopyTo(mesh.IndicesAs<ushort>());
            // Mesh is a struct and the upload writes its buffer ids into it, so it is stored only
            // afterwards.
            Raylib.UploadMesh(ref mesh, false);
            _meshes[b] = mesh;
            // raylib takes column-vector matrices.
            _transforms[b] = batch.Transforms.Select(Matrix4x4.Transpose).ToArray();
        }
        _camera = new Camera3D(view.Position, view.Target, Vector3.UnitY, view.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>Draws one frame and shows it; its milliseconds.</summary>
    public double Draw()
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.BeginMode3D(_camera);
        for (int b = 0; b < _batches.Count; b++)
        {
            Vector4 c = _batches[b].Color;
            // The one material is shared, so its colour is set before each batch; the cast
            // truncates, 0.5 becoming 127.
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255));
            // Open meshes show their back faces too; culling returns after the call for the next
            // batch.
            if (!_batches[b].Closed)
                Rlgl.DisableBackfaceCulling();
            fixed (Matrix4x4* p = _transforms[b])
                Raylib.DrawMeshInstanced(_meshes[b], _material, p, _transforms[b].Length);
            if (!_batches[b].Closed)
                Rlgl.EnableBackfaceCulling();
        }
        Raylib.EndMode3D();
        // The buffer swap happens here, so any wait for vertical sync counts in the time.
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Only the latest Load's meshes remain to be freed.
    /// </summary>
    public void Dispose()
    {
        foreach (Mesh mesh in _meshes)
            Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(_shader);
    }
}
