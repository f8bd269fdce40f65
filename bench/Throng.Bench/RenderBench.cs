using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;

namespace Throng.Bench;

/// <summary>
/// `render --characters N [--frames F] [--scene]`: N figures of the character template in front of a camera,
/// drawn headless for F frames; prints the draw calls of one frame and the mean frame time.
/// With --scene the main scene is drawn instead of the figures; with --window the frames are drawn in a real
/// window (OpenGL), without vertical sync or a frame cap.
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        int characters = 1000, frames = 300;
        bool scene = false, window = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--characters" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n):
                    characters = n;
                    i++;
                    break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0:
                    frames = f;
                    i++;
                    break;
                case "--scene":
                    scene = true;
                    break;
                case "--window":
                    window = true;
                    break;
                default:
                    Console.Error.WriteLine($"render: unknown or incomplete option '{args[i]}' (use --characters N, --frames F, --scene, --window)");
                    return 2;
            }
        }

        Log.Enabled = false;
        IPlatform platform;
        if (window)
        {
            Application.TargetFrameRate = 0;
            try
            {
                platform = new RaylibPlatform(new ProjectSettings { VSync = false, TargetFrameRate = 0 });
            }
            catch (PlatformUnavailableException e)
            {
                Console.Error.WriteLine($"render: cannot open a window: {e.Message}");
                return 1;
            }
        }
        else
            platform = new HeadlessPlatform();
        using IPlatform platformScope = platform;
        using var world = new World(platform);
        if (scene)
            world.LoadMainScene();
        else
            Populate(characters);

        const int warmup = 30;
        for (int i = 0; i < warmup; i++)
            world.RunFrame(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            world.RunFrame(1f / 60f);
        double frameMs = clock.Elapsed.TotalMilliseconds / frames;
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / frames;
        DrawCounters c = platform is RaylibPlatform w ? w.Counters : ((HeadlessPlatform)platform).Counters;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"render\",\"characters\":{(scene ? 0 : characters)},\"window\":{(window ? "true" : "false")},\"draw_calls\":{c.DrawCalls},\"batches\":{c.Batches},\"instances\":{c.Instances},\"frame_ms\":{frameMs:0.###},\"allocated_bytes_per_frame\":{perFrame}}}"));
        return 0;
    }

    private static void Populate(int characters)
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 12, -14);
        cameraObject.Transform.Rotation = Rotation.Euler(35, 0, 0);
        cameraObject.AddComponent<Camera>();
        new SceneObject("Light").AddComponent<Light>().Transform.Rotation = Rotation.Euler(50, -30, 0);
        Template character = Templates.Load("Character");
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(characters)));
        for (int i = 0; i < characters; i++)
            character.Instantiate(new Vector3((i % side - side * 0.5f) * 0.7f, 0, (i / side) * 0.7f), Quaternion.Identity, null);
    }
}
