using System.Diagnostics;
using System.Reflection;
using Engine.Audio;
using Engine.Core;
using Engine.Desktop;
using Engine.Storage;
using Throng.Autoplay;

namespace Throng;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine? options = CommandLine.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"Throng: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return Run(options);
    }

    /// <summary>The environment variable that, set to 1, has the game report when its first frame is on screen.</summary>
    public const string FirstFrameReport = "THRONG_REPORT_FIRST_FRAME";

    // A drawn frame goes on screen when the next one starts drawing; put the first one there now, so the time
    // reported is that of the first frame alone.
    private static void ReportFirstFrame(IPlatform platform)
    {
        (platform as RaylibPlatform)?.Present();
        using Process self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{{\"first_frame_ms\":{ms:0.#}}}"));
    }

    private static int Run(CommandLine options)
    {
        if (options.DataDir is not null)
            DataFolder.Path = options.DataDir;
        Preferences.FilePath = Path.Combine(DataFolder.Path, Preferences.FileName);
        if (options.Language is { } language)
            DeviceLanguage.Override = language;
        using var logFile = new FileLogSink(Path.Combine(DataFolder.Path, "throng.log"));
        Log.AddSink(logFile);

        ProjectSettings settings;
        try
        {
            settings = Resources.LoadOrThrow("ProjectSettings", typeof(ProjectSettings)) as ProjectSettings ?? new ProjectSettings();
        }
        catch (AuthoredDataException e)
        {
            Console.Error.WriteLine($"Throng: {e.Message}");
            return 1;
        }

        IPlatform platform;
        if (options.Headless)
            platform = new HeadlessPlatform(settings.WindowWidth * 2, settings.WindowHeight * 2);
        else
        {
            try
            {
                platform = new RaylibPlatform(settings) { KeepLastFrame = options.Screenshot is not null };
            }
            catch (PlatformUnavailableException e)
            {
                Console.Error.WriteLine($"Throng: cannot open a window: {e.Message}");
                return 3;
            }
        }
        using IPlatform platformScope = platform;
        // Authored data names types of every game assembly; load them all before the first scene is read.
        foreach (string assembly in new[] { "Engine", "Framework", "Source" })
            Assembly.Load(assembly);
        if (!platform.IsHeadless)
            AudioDevice.Open();
        BuildList? buildList = options.Demo is { } demo ? new BuildList(new[] { CommandLine.Demos[demo] }) : null;
        using var world = new World(platform, buildList);
        world.ApplySettings(settings);
        Application.TargetFrameRate = settings.TargetFrameRate;
        try
        {
            world.LoadMainScene();
        }
        catch (AuthoredDataException e)
        {
            Console.Error.WriteLine($"Throng: {e.Message}");
            AudioDevice.Close();
            return 1;
        }

        if (options.Autoplay || options.Levels is not null)
        {
            // The finished levels' lines are the standard output; the log's own lines go to standard error meanwhile.
            TextWriter levelLines = Console.Out;
            Console.SetOut(Console.Error);
            Autoplayer.Attach(options.Autoplay ? new RoutePlanner() : null, options.Levels, levelLines);
        }
        Log.Info($"Throng started ({(platform.IsHeadless ? "headless" : "window")}), data in {DataFolder.Path}");
        // A bot playing headless runs frames of game time back to back, as fast as the machine allows.
        bool flatOut = options.Autoplay && platform.IsHeadless;
        // For the startup bench: one line on standard error once the first frame is on screen.
        bool reportFirstFrame = !platform.IsHeadless && Environment.GetEnvironmentVariable(FirstFrameReport) == "1";
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frame = 0;
        while (!world.QuitRequested && (options.Frames is null || frame < options.Frames))
        {
            // Read every frame: the game may change the target while it runs.
            double frameBudget = Application.TargetFrameRate > 0 && !flatOut ? 1.0 / Application.TargetFrameRate : 0;
            double now = clock.Elapsed.TotalSeconds;
            // The bot steers no coarser than a frame in 30: on a slower machine its game runs in slow motion instead.
            float delta = flatOut ? settings.FixedTimestep : (float)Math.Clamp(now - last, 0, options.Autoplay ? 1.0 / 30 : 0.25);
            last = now;
            world.RunFrame(frame == 0 && !flatOut ? (float)frameBudget : delta);
            if (frame == 0 && reportFirstFrame)
                ReportFirstFrame(platform);
            frame++;
            if (platform.IsHeadless && frame % 60 == 0)
                Log.Info($"frame {frame}: {world.Scenes.Sum(s => s.RootObjects.Count)} root objects, {world.TickCount} ticking behaviours");
            if (platform.IsHeadless && frameBudget > 0)
            {
                double sleep = frameBudget - (clock.Elapsed.TotalSeconds - now);
                if (sleep > 0.001)
                    Thread.Sleep(TimeSpan.FromSeconds(sleep));
            }
        }
        world.SendApplicationPause(true);
        int status = 0;
        if (options.Screenshot is not null)
        {
            if (platform is RaylibPlatform window)
                status = window.SaveLastFrame(options.Screenshot) ? 0 : 1;
            else
            {
                Console.Error.WriteLine($"Throng: --screenshot needs a window; nothing saved to {options.Screenshot}");
                status = 1;
            }
            if (status == 0)
                Log.Info($"Screenshot of frame {frame} saved to {options.Screenshot}");
        }
        AudioDevice.Close();
        Log.Info($"Throng stopped after {frame} frames");
        return status;
    }
}
