namespace Engine.Animation;

/// <summary>A named value of an animator controller that code sets and motions and transitions read.</summary>
public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterType Type;
    public float Default;
}
