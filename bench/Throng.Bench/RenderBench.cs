using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Desktop;
using Engine.Physics;
using Engine.Rendering;
using Engine.Storage;
using RawRaylib;
using Source.Data;
using Source.State;
using Source.UI.Pages;
using Throng.Autoplay;

namespace Throng.Bench;

/// <summary>
/// `render [--characters N] [--template NAME] [--frames F] [--scene [NAME]] [--window] [--screenshot FILE] [--no-raw]
/// [--full-pixels P] [--impostor-pixels P] [--autoplay] [--cold]`:
/// N figures of a template (the bare figure by default, as the characters look) packed in a crowd on a track, seen as the game's camera rig
/// sees the crowd it follows; or, with --scene, a scene: the game's main scene (the default) or one of its levels,
/// played with a finger held down once the level is in (with --autoplay, played by the bot from start to finish so
/// the crowd grows as a player's would, and the frames at its largest reported apart), or any other scene file
/// (Showcase) as it stands. Held down, levels are played to their end for a few seconds before the next is measured, so
/// the runtime has optimised the code the frames run; --cold measures the first level of the process instead.
/// Runs F frames headless, or with --window in a real window (OpenGL) without vertical sync or a frame cap, and prints
/// one JSON line: the draw calls and triangles of the last frame and the mean, 95th-percentile and median frame
/// times. In a window it also draws the triangles of the engine's frames through plain raylib in the same window, ten
/// frames after every ten of the engine's (each turn the engine frame before it), and prints that as a second line
/// with the engine's median frame as a ratio of the plain one. --screenshot saves the last engine frame as a PNG; the pixel options
/// set every figure's detail thresholds (<see cref="FigureRenderer"/>).
/// </summary>
public static class RenderBench
{
    // The game's camera rig: the anchor's offset from the figure it follows, its downward look, and the
    // horizontal field of view its screen scaler keeps.
    private static readonly Vector3 RigOffset = new(0f, 10f, -10f);
    private const float RigPitch = 33f, RigHorizontalFieldOfView = 55f;

    // Crowd members pack round the crowd's root about this far apart.
    private const float CrowdSpacing = 0.3f;

    // A level the bot has not finished in five minutes of game time has stalled.
    private const int MaxLevelFrames = 5 * 60 * 60;

    private static readonly TimeSpan LoadTimeout = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        int characters = 1000, frames = 300;
        string template = "Figure";
        string? scene = null, screenshot = null;
        bool window = false, raw = true, autoplay = false, warm = true;
        float? fullPixels = null, impostorPixels = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--characters" when BenchOptions.Count(args, i, out int n, minimum: 0):
                    characters = n;
                    i++;
                    break;
                case "--frames" when BenchOptions.Count(args, i, out int f):
                    frames = f;
                    i++;
                    break;
                case "--full-pixels" when BenchOptions.Number(args, i, out float fp, positive: false):
                    fullPixels = fp;
                    i++;
                    break;
                case "--impostor-pixels" when BenchOptions.Number(args, i, out float ip, positive: false):
                    impostorPixels = ip;
                    i++;
                    break;
                case "--template" when i + 1 < args.Length:
                    template = args[++i];
                    break;
                case "--scene":
                    scene = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "Main";
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                case "--window":
                    window = true;
                    break;
                case "--no-raw":
                    raw = false;
                    break;
                case "--autoplay":
                    autoplay = true;
                    break;
                case "--cold":
                    warm = false;
                    break;
                default:
                    Console.Error.WriteLine($"render: unknown or incomplete option '{args[i]}' (use --characters N, --template NAME, --frames F, --full-pixels P, --impostor-pixels P, --scene [NAME], --autoplay, --cold, --window, --screenshot FILE, --no-raw)");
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
        // A game scene saves progress: keep it in a folder of this run's own, not the player's.
        DirectoryInfo data = Directory.CreateTempSubdirectory("throng-bench-");
        DataFolder.Path = data.FullName;
        Preferences.FilePath = Path.Combine(data.FullName, Preferences.FileName);
        try
        {
            BuildList? buildList = null;
            if (scene is not null && SceneBuildList(scene, out buildList) is { } problem)
            {
                Console.Error.WriteLine($"render: {problem}");
                return 2;
            }
            if (autoplay && (scene is null || screenshot is not null))
            {
                Console.Error.WriteLine("render: --autoplay plays a level to its end: give it --scene LEVEL and no --screenshot");
                return 2;
            }
            using var world = new World(platform, buildList);
            if (autoplay)
                Autoplayer.Attach(new RoutePlanner(), null, null);
            if (scene is not null)
                StartScene(world, autoplay, warm);
            else
                Populate(characters, template);
            return Measure(world, platform, characters, template, scene, autoplay ? 0 : frames, window, raw, screenshot, fullPixels, impostorPixels);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static int Measure(World world, IPlatform platform, int characters, string template, string? scene, int frames, bool window, bool raw,
        string? screenshot, float? fullPixels, float? impostorPixels)
    {
        foreach (FigureRenderer figure in RenderSystem.Of(world).Figures)
        {
            figure.FullDetailPixels = fullPixels ?? figure.FullDetailPixels;
            figure.ImpostorPixels = impostorPixels ?? figure.ImpostorPixels;
        }
        const int warmup = 30, chunk = 10;
        for (int i = 0; i < warmup; i++)
            world.RunFrame(1f / 60f);
        // The plain raylib frames are drawn in turns with the engine's, so a busy machine slows both alike; each turn
        // draws the triangles of the engine frame just before it, as a scene in play changes.
        RaylibPlatform? replay = window && raw ? platform as RaylibPlatform : null;
        RawScene? rawScene = null;
        // Frames 0: the level played by the bot, until it is won or lost.
        GameController? game = frames == 0 ? world.FindFirst<GameController>() : null;
        var times = new List<double>(Math.Max(frames, 600));
        var crowds = new List<int>(times.Capacity);
        var rawTimes = new List<double>();
        long rawTriangles = 0, rawCalls = 0, turns = 0, allocated = 0;
        for (int i = 0; game is not null ? game.State == GameState.Play && i < MaxLevelFrames : i < frames; i++)
        {
            bool turn = replay is not null && i % chunk == chunk - 1;
            if (i == frames - 1 && platform is RaylibPlatform keep)
                keep.KeepLastFrame = screenshot is not null;
            DrawRecording? recording = turn ? replay!.Recording = new DrawRecording() : null;
            long bytes = GC.GetAllocatedBytesForCurrentThread(), start = Stopwatch.GetTimestamp();
            world.RunFrame(1f / 60f);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            crowds.Add(game?.Session.Player?.Characters.Count ?? 0);
            // Recording copies the frame's draws: only the other frames count towards what the engine allocates.
            if (recording is null)
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (recording is null || recording.Camera is not { } camera)
                continue;
            replay!.Recording = null;
            replay.Present();
            List<RawBatch> batches = recording.Draws.Select(d => new RawBatch(d.Mesh.Vertices, d.Mesh.Normals, d.Mesh.Indices, d.Transforms,
                new Vector4(d.Color.R, d.Color.G, d.Color.B, 1f), d.Mesh.IsClosed)).ToList();
            Vector3 eye = camera.Transform.Position;
            var view = new RawView(eye, eye + camera.Transform.Forward, camera.FieldOfView);
            if (rawScene is null)
                rawScene = new RawScene(batches, view);
            else
                rawScene.Load(batches, view);
            rawTriangles += rawScene.Triangles;
            rawCalls += batches.Count;
            turns++;
            rawScene.Draw(); // the first frame after loading pays for the upload
            for (int r = 0; r < chunk; r++)
                rawTimes.Add(rawScene.Draw());
        }
        long perFrame = allocated / Math.Max(1, times.Count - turns);
        DrawCounters c = platform is RaylibPlatform w ? w.Counters : ((HeadlessPlatform)platform).Counters;
        (double median, double p95) = RawFrames.Summary(times.ToArray());
        int full = 0, simple = 0, culled = 0;
        foreach (FigureRenderer figure in RenderSystem.Of(world).Figures)
        {
            if (figure.IsCulled)
                culled++;
            else if (figure.CurrentDetail == FigureDetail.Full)
                full++;
            else if (figure.CurrentDetail == FigureDetail.Simple)
                simple++;
        }
        string what = scene is null ? $"\"characters\":{characters},\"template\":\"{template}\"" : $"\"characters\":0,\"scene\":\"{scene}\"";
        if (game is not null)
            what += Largest(times, crowds, game);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"render\",\"window\":{(window ? "true" : "false")},{what},\"draw_calls\":{c.DrawCalls},\"triangles\":{c.Triangles},\"frame_ms\":{times.DefaultIfEmpty().Average():0.###},\"p95_ms\":{p95:0.###},\"median_ms\":{median:0.###},\"batches\":{c.Batches},\"instances\":{c.Instances},\"impostors\":{c.Impostors},\"full_figures\":{full},\"simple_figures\":{simple},\"culled_figures\":{culled},\"allocated_bytes_per_frame\":{perFrame}}}"));
        if (rawScene is not null && rawTimes.Count > 0)
        {
            double[] rawArray = rawTimes.ToArray();
            (double rawMedian, double rawP95) = RawFrames.Summary(rawArray);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"bench\":\"raw-raylib\",\"window\":true,\"draw_calls\":{rawCalls / turns},\"triangles\":{rawTriangles / turns},\"frame_ms\":{rawArray.Average():0.###},\"p95_ms\":{rawP95:0.###},\"median_ms\":{rawMedian:0.###},\"engine_ratio\":{median / rawMedian:0.###}}}"));
        }
        rawScene?.Dispose();
        if (screenshot is not null && platform is RaylibPlatform shot && !shot.SaveLastFrame(screenshot))
            return 1;
        return 0;
    }

    /// <summary>
    /// How the bot's level went and its frames while the crowd was at least four fifths of its largest: the frames a
    /// player sees with the most figures on screen.
    /// </summary>
    private static string Largest(List<double> times, List<int> crowds, GameController game)
    {
        int largest = crowds.DefaultIfEmpty().Max();
        double[] near = times.Where((_, i) => crowds[i] * 5 >= largest * 4).ToArray();
        (double median, double p95) = near.Length > 0 ? RawFrames.Summary(near) : (0d, 0d);
        return string.Create(CultureInfo.InvariantCulture,
            $",\"level_frames\":{times.Count},\"result\":\"{game.State}\",\"largest_crowd\":{largest},\"median_largest_ms\":{median:0.###},\"p95_largest_ms\":{p95:0.###}");
    }

    /// <summary>
    /// The build list for drawing scene <paramref name="name"/>: the game's own for its main scene or one of its
    /// levels (saved as the level to play), or one of only that scene for any other scene file; the reason when
    /// there is no such scene.
    /// </summary>
    private static string? SceneBuildList(string name, out BuildList? buildList)
    {
        buildList = null;
        BuildList build = BuildList.Load();
        for (int i = 0; i < build.Count; i++)
            if (string.Equals(Path.GetFileNameWithoutExtension(build.PathOf(i)), name, StringComparison.OrdinalIgnoreCase))
            {
                if (i > 0)
                    GameData.LevelIndex = i;
                return null;
            }
        string file = name + ".json";
        if (!File.Exists(Path.Combine(AssetPaths.Scenes, file)))
            return $"no scene '{name}' in {AssetPaths.Scenes}";
        buildList = new BuildList(new[] { file });
        return null;
    }

    /// <summary>
    /// Loads the main scene; in the game's, waits for the level, presses play and holds a finger down so the crowd runs.
    /// With <paramref name="warm"/>, levels are first played that way to their end for <see cref="WarmUp"/> and the next
    /// one started, so the frames measured run code the runtime has already optimised, as a player's later levels do.
    /// </summary>
    private static void StartScene(World world, bool autoplay, bool warm)
    {
        world.LoadMainScene();
        if (world.FindFirst<GameController>() is not { } game)
            return;
        WaitForLevel(world, game);
        if (autoplay)
        {
            // The bot taps play itself once the start page is up.
            for (int i = 0; i < 600 && game.State != GameState.Play; i++)
                world.RunFrame(1f / 60f);
            return;
        }
        HoldFingerOnTrack(world, game);
        if (!warm)
            return;
        long started = Stopwatch.GetTimestamp();
        do
        {
            for (int i = 0; i < MaxLevelFrames && game.State == GameState.Play; i++)
                world.RunFrame(1f / 60f);
            world.Touches.ScriptUp(FingerId);
            // The level's end page leaves for the next start by itself.
            for (int i = 0; i < MaxLevelFrames && game.State != GameState.Start; i++)
                world.RunFrame(1f / 60f);
            WaitForLevel(world, game);
            HoldFingerOnTrack(world, game);
        }
        while (Stopwatch.GetElapsedTime(started) < WarmUp);
    }

    // The runtime optimises a method once it has been called often enough after a spell without new compiling,
    // then again with what it learnt of its calls: levels are played for this long first.
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(4);

    // A finger of its own: the window reports the mouse as finger 0 every frame.
    private const int FingerId = 9;

    private static void WaitForLevel(World world, GameController game)
    {
        // Loading takes wall time, not frames: a headless frame is far shorter than a window's.
        bool loaded = false;
        long started = Stopwatch.GetTimestamp();
        for (int i = 0; !loaded; i++)
        {
            if (Stopwatch.GetElapsedTime(started) > LoadTimeout)
                throw new TimeoutException($"the level did not load within {LoadTimeout.TotalSeconds:0} s");
            if (i == 1)
                game.Session.WaitUntilLoaded(() => loaded = true);
            world.RunFrame(1f / 60f);
        }
    }

    // As a player would: the start page's play control, then a finger down on the track a frame later.
    private static void HoldFingerOnTrack(World world, GameController game)
    {
        if (world.FindFirst<StartPage>() is { } start && start.SceneObject.ActiveInHierarchy)
            start.Play();
        else
            game.SetState(GameState.Play);
        world.RunFrame(1f / 60f);
        world.Touches.ScriptDown(FingerId, new Vector2(Display.Width * 0.5f, Display.Height / 3f));
    }

    private static void Populate(int characters, string templateName)
    {
        float height = Display.Height > 0 ? Display.Height : 960f, width = Display.Width > 0 ? Display.Width : 540f;
        var cameraObject = new SceneObject("Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = RigOffset;
        cameraObject.Transform.Rotation = Rotation.Euler(RigPitch, 0, 0);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = Math.Clamp(2f * MathF.Atan(MathF.Tan(RigHorizontalFieldOfView * 0.5f * MathF.PI / 180f) * height / width) * 180f / MathF.PI, 45f, 90f);
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = new Color(0.56f, 0.83f, 1f);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(52, -35, 0);
        sun.AddComponent<Light>();
        Track("Ground", MeshKind.Plane, new Vector3(0f, -3f, 80f), new Vector3(400f, 0f, 400f), "Ground");
        // Wide enough to carry the biggest crowd: figures with bodies stand on it.
        SceneObject road = Track("Road", MeshKind.Box, new Vector3(0f, -0.25f, 60f), new Vector3(60f, 0.5f, 150f), "Track");
        road.Layer = Layers.NameToLayer("Ground");
        road.AddComponent<BoxCollider>().Size = new Vector3(60f, 0.5f, 150f);

        Template character = Templates.Load(templateName);
        // Packed round the crowd's root as the crowd pulls them together: a sunflower spiral, densest at the middle.
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < characters; i++)
        {
            float r = CrowdSpacing * MathF.Sqrt(i + 0.5f), a = i * golden;
            SceneObject member = character.Instantiate(new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a)), Quaternion.Identity, null);
            member.GetComponent<Animator>()?.SetFloat("Velocity", 1f);
        }
    }

    private static SceneObject Track(string name, MeshKind kind, Vector3 position, Vector3 size, string material)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.MeshKind = kind;
        r.Size = size;
        r.SharedMaterial = Materials.Load(material);
        return o;
    }
}
