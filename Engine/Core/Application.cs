namespace Engine.Core;

/// <summary>Program-wide settings and requests: frame rate, vertical sync, quality, quitting, memory collection.</summary>
public static class Application
{
    /// <summary>Frames per second the window aims for; 0 or less means as fast as possible. Followed from the next frame when changed.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>0: off; 1 or more: wait for the vertical blank before showing a frame. Followed from the next frame when changed.</summary>
    public static int VSyncCount { get; set; } = 1;

    /// <summary>The graphics quality level the game asked for, kept for the game to read back; the desktop backend draws the same at every level.</summary>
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
