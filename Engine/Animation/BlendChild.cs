namespace Engine.Animation;

/// <summary>One clip of a <see cref="BlendMotion"/>, at full weight when the parameter equals its threshold.</summary>
public sealed class BlendChild
{
    public AnimationClip? Clip;
    public float Threshold;

    /// <summary>Playback speed of the clip.</summary>
    public float Speed = 1f;

    /// <summary>Extra speed per unit of the blend parameter, so a run cycle quickens with the velocity.</summary>
    public float SpeedFromParameter;
}
