namespace Engine.Core;

/// <summary>
/// The current world's clock. Inside a physics tick <see cref="DeltaTime"/> is the fixed step, so code that
/// scales by it works in both ticks.
/// </summary>
public static class Time
{
    private static Clock? C => World.Current?.Clock;

    public static float DeltaTime => C is { } c ? (c.InPhysicsStep ? c.FixedDeltaTime : c.DeltaTime) : 0f;
    /// <summary>The current frame's scaled time, also inside a physics tick (where <see cref="DeltaTime"/> is the fixed step).</summary>
    public static float FrameDeltaTime => C?.DeltaTime ?? 0f;
    public static float UnscaledDeltaTime => C?.UnscaledDeltaTime ?? 0f;
    public static float FixedDeltaTime => C?.FixedDeltaTime ?? 1f / 60f;
    public static float TimeSinceStart => (float)(C is { } c ? (c.InPhysicsStep ? c.FixedTime : c.Time) : 0);
    public static float UnscaledTime => (float)(C?.UnscaledTime ?? 0);
    public static int FrameCount => C?.FrameCount ?? 0;
    public static bool InPhysicsStep => C?.InPhysicsStep ?? false;

    public static float TimeScale
    {
        get => C?.TimeScale ?? 1f;
        set { if (C is { } c) c.TimeScale = Math.Max(0f, value); }
    }
}
