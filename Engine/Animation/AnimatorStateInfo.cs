namespace Engine.Animation;

/// <summary>Where a layer of an animator is: its current state, how far into it and how long it is.</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, float NormalizedTime, float Length, float Speed)
{
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}
