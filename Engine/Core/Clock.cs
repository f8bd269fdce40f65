namespace Engine.Core;

/// <summary>A world's time: scaled and unscaled, per frame and per physics step.</summary>
public sealed class Clock
{
    internal double Accumulator;

    public int FrameCount { get; internal set; }
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Largest scaled time one frame may advance the simulation; longer frames are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale { get; set; } = 1f;

    /// <summary>True while the physics ticks and the world step of a fixed step run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Scaled time at the current fixed step.</summary>
    public double FixedTime { get; internal set; }
}
