using Engine.Core;

namespace Engine.UI;

/// <summary>
/// An authored call made by a UI event: a public method of a component on a scene object (the first component
/// that has it, or the one named by <see cref="AuthoredCall.Component"/>), with no argument or one constant.
/// </summary>
public sealed class UICall : AuthoredCall
{
    /// <summary>Runs the call; a target that is gone is skipped, a call that cannot bind is reported once.</summary>
    public void Invoke()
    {
        if (!EngineObject.Exists(Target))
            return;
        if (Bound is null)
        {
            if (BindFailed)
                return;
            string? problem = Bind(Target!, null);
            if (problem is not null)
            {
                Log.Error($"UI call: {problem}");
                return;
            }
        }
        if (EngineObject.Exists(BoundComponent))
            ((Action)Bound!).Invoke();
    }
}
