namespace Engine.Animation;

/// <summary>A state motion that plays one clip.</summary>
public sealed class ClipMotion : Motion
{
    public AnimationClip? Clip;
}
