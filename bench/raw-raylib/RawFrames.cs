using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace RawRaylib;

/// <summary>
/// Draws instanced meshes the plainest way raylib offers: one DrawMeshInstanced call per mesh through a two-line
/// lit shader, in whatever window is open, and times each frame from BeginDrawing to EndDrawing.
/// </summary>
public static unsafe class RawFrames
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 normal;
        void main() { normal = mat3(instanceTransform) * vertexNormal; gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vec4(colDiffuse.rgb * (0.35 + 0.65 * max(dot(normalize(normal), normalize(vec3(0.3, 1.0, -0.5))), 0.0)), colDiffuse.a); }
        """;

    /// <summary>Milliseconds of each of <paramref name="frames"/> frames drawing <paramref name="batches"/> seen from <paramref name="view"/>.</summary>
    public static double[] Measure(IReadOnlyList<RawBatch> batches, RawView view, int frames)
    {
        Shader shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var meshes = new Mesh[batches.Count];
        var transforms = new Matrix4x4[batches.Count][];
        for (int b = 0; b < batches.Count; b++)
        {
            RawBatch batch = batches[b];
            var mesh = new Mesh(batch.Vertices.Length / 3, batch.Indices.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocIndices();
            batch.Vertices.CopyTo(mesh.VerticesAs<float>());
            batch.Normals.CopyTo(mesh.NormalsAs<float>());
            batch.Indices.CopyTo(mesh.IndicesAs<ushort>());
            Raylib.UploadMesh(ref mesh, false);
            meshes[b] = mesh;
            // raylib takes column-vector matrices.
            transforms[b] = batch.Transforms.Select(Matrix4x4.Transpose).ToArray();
        }
        var camera = new Camera3D(view.Position, view.Target, Vector3.UnitY, view.FieldOfView, CameraProjection.Perspective);
        var times = new double[frames];
        for (int f = -10; f < frames; f++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (int b = 0; b < batches.Count; b++)
            {
                Vector4 c = batches[b].Color;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255));
                if (!batches[b].Closed)
                    Rlgl.DisableBackfaceCulling();
                fixed (Matrix4x4* p = transforms[b])
                    Raylib.DrawMeshInstanced(meshes[b], material, p, transforms[b].Length);
                if (!batches[b].Closed)
                    Rlgl.EnableBackfaceCulling();
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (f >= 0)
                times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        foreach (Mesh mesh in meshes)
            Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(shader);
        return times;
    }

    /// <summary>The middle value and the 95th percentile of frame times.</summary>
    public static (double Median, double P95) Summary(double[] times)
    {
        double[] sorted = times.Order().ToArray();
        return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))]);
    }
}
