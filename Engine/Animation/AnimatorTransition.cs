namespace Engine.Animation;

/// <summary>
/// A cross-fade the animator starts by itself from a state once every condition holds and, when
/// <see cref="ExitTime"/> is not negative, the state's normalized time has reached it.
/// </summary>
public sealed class AnimatorTransition
{
    public string To = "";

    /// <summary>Length of the cross-fade as a fraction of the source state's length.</summary>
    public float Duration = 0.25f;

    /// <summary>Normalized time of the source state from which the transition may start; negative: any time.</summary>
    public float ExitTime = -1f;

    public List<AnimatorCondition> Conditions = new();
}
