namespace Engine.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start values.</summary>
    Restart,

    /// <summary>Run back and forth.</summary>
    Yoyo,
}
