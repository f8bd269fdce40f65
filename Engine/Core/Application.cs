namespace Engine.Core;

/// <summary>Program-wide settings and requests: frame rate, vertical sync, quality, quitting, memory collection.</summary>
public static class Application
{
    /// <summary>Frames per second the window aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>0: off; 1: wait for every vertical blank.</summary>
    public static int VSyncCount { get; set; } = 1;

    public static int QualityLevel { get; set; } = 2;

    public static bool IsHeadless => World.Current?.Platform.IsHeadless ?? true;

    public static bool IsPlaying => World.Current is not null;

    /// <summary>Asks the running world to stop after this frame.</summary>
    public static void Quit()
    {
        if (World.Current is { } w)
            w.QuitRequested = true;
    }

    /// <summary>Asks the runtime to collect unreferenced memory (between levels).</summary>
    public static void CollectGarbage() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
}
