namespace Engine.Animation;

/// <summary>One test of a transition: a parameter compared with a threshold (If and IfNot read a bool).</summary>
public sealed class AnimatorCondition
{
    public string Parameter = "";

    internal int ParameterSlot = -1;
    public ConditionMode Mode;
    public float Threshold;
}
