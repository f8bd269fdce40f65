namespace Engine.Animation;

/// <summary>Plays the clip whose index is the value of an integer parameter (clamped to the list).</summary>
public sealed class SelectMotion : Motion
{
    public string Parameter = "";

    internal int ParameterSlot = -1;
    public List<AnimationClip> Clips = new();
}
