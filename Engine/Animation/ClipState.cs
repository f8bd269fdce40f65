namespace Engine.Animation;

/// <summary>One clip of a <see cref="ClipPlayer"/>: its time, speed and weight while it plays or fades.</summary>
public sealed class ClipState
{
    internal float TargetWeight;
    internal float FadeSpeed; // weight per second towards the target; 0 means jump
    internal bool StopWhenFaded;

    internal ClipState(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }

    public string Name => Clip.Name;

    /// <summary>Seconds into the clip; may be set at any time, also before the clip plays.</summary>
    public float Time { get; set; }

    /// <summary>Time as a fraction of the clip's length.</summary>
    public float NormalizedTime
    {
        get => Time / Clip.Length;
        set => Time = value * Clip.Length;
    }

    public float Length => Clip.Length;

    /// <summary>Playback speed; 1 is normal.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>How much of the pose is this clip's, from 0 to 1.</summary>
    public float Weight { get; set; }

    /// <summary>Whether the clip is playing (its time runs and it poses the figure).</summary>
    public bool Enabled { get; set; }
}
