namespace Engine.Animation;

/// <summary>
/// A named movement of a figure over time, computed rather than keyed. Clips are shared: the built-in ones are
/// in <see cref="ProceduralClips"/>, and authored data names them as <c>{"$animation": "Run"}</c>.
/// </summary>
[Core.SharedAsset]
public sealed class AnimationClip
{
    private readonly Action<float, FigurePose> _sample;

    public AnimationClip(string name, float length, bool isLooping, Action<float, FigurePose> sample)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Length = Math.Max(1e-3f, length);
        IsLooping = isLooping;
        _sample = sample;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    /// <summary>Whether it repeats; a clip that does not holds its last pose.</summary>
    public bool IsLooping { get; }

    /// <summary>Lays the pose at <paramref name="time"/> seconds on top of <paramref name="pose"/>.</summary>
    public void Sample(float time, FigurePose pose)
    {
        float t = IsLooping ? Wrap(time) : Math.Clamp(time, 0f, Length);
        _sample(t, pose);
    }

    private float Wrap(float time)
    {
        float t = time % Length;
        return t < 0f ? t + Length : t;
    }

    public override string ToString() => Name;
}
