namespace Engine.Animation;

/// <summary>How a transition condition compares its parameter with its threshold.</summary>
public enum ConditionMode
{
    Greater,
    Less,
    Equals,
    NotEqual,
    If,
    IfNot,
}
