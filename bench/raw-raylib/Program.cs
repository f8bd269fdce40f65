using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace RawRaylib;

/// <summary>
/// `RawRaylib [--spheres N] [--rings R] [--slices S] [--frames F] [--width W] [--height H]`: N instanced spheres in a
/// grid in front of the camera, drawn in one call; prints the triangles and the frame times as one JSON line.
/// The render benchmark calls <see cref="RawFrames"/> itself to replay an engine frame's triangles in its window.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int spheres = 1000, rings = 8, slices = 8, frames = 200, width = 540, height = 960;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (!int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
            {
                Console.Error.WriteLine($"RawRaylib: '{args[i + 1]}' is not a positive whole number");
                return 2;
            }
            switch (args[i])
            {
                case "--spheres": spheres = n; break;
                case "--rings": rings = n; break;
                case "--slices": slices = n; break;
                case "--frames": frames = n; break;
                case "--width": width = n; break;
                case "--height": height = n; break;
                default:
                    Console.Error.WriteLine($"RawRaylib: unknown option '{args[i]}'");
                    return 2;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "raw raylib");
        Mesh sphere = Raylib.GenMeshSphere(0.3f, rings, slices);
        var vertices = new float[sphere.VertexCount * 3];
        var normals = new float[sphere.VertexCount * 3];
        sphere.VerticesAs<float>().CopyTo(vertices);
        sphere.NormalsAs<float>().CopyTo(normals);
        // GenMeshSphere draws without an index list: every three vertices are a triangle.
        ushort[] indices = Enumerable.Range(0, sphere.VertexCount).Select(i => (ushort)i).ToArray();
        Raylib.UnloadMesh(sphere);
        int side = (int)MathF.Ceiling(MathF.Sqrt(spheres));
        var transforms = new Matrix4x4[spheres];
        for (int i = 0; i < spheres; i++)
            transforms[i] = Matrix4x4.CreateTranslation((i % side - side * 0.5f) * 0.7f, 0f, i / side * 0.7f);
        var batch = new RawBatch(vertices, normals, indices, transforms, new Vector4(0.2f, 0.5f, 1f, 1f), Closed: true);
        double[] times = RawFrames.Measure(new[] { batch }, new RawView(new Vector3(0f, 12f, -14f), new Vector3(0f, 0f, side * 0.35f), 60f), frames);
        (double median, double p95) = RawFrames.Summary(times);
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"raw-raylib\",\"window\":true,\"spheres\":{spheres},\"triangles\":{batch.Triangles},\"frame_ms\":{times.Average():0.###},\"median_ms\":{median:0.###},\"p95_ms\":{p95:0.###}}}"));
        return 0;
    }
}
