namespace Engine.Animation;

/// <summary>A state of an animator layer: a name, the motion it plays, its speed and its outgoing transitions.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    public Motion? Motion;
    public float Speed = 1f;
    public List<AnimatorTransition> Transitions = new();

    internal int Hash;
    internal int[] TransitionTargets = Array.Empty<int>();
}
