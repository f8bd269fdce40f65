using System.Collections;
using Engine.Core;

namespace Framework.Extensions;

/// <summary>
/// Runs a callback later on a behaviour, as a short deferred routine of that behaviour: the callback never runs if
/// the behaviour's scene object is deactivated or destroyed first. Each request allocates its routine once, nothing per frame.
/// </summary>
public static class BehaviourExtensions
{
    /// <summary>After <paramref name="seconds"/> of scaled game time; always on a later frame, even for 0.</summary>
    public static void WaitForSeconds(this Behaviour behaviour, float seconds, Action? action) =>
        behaviour.StartRoutine(SecondsRoutine(seconds, action));

    public static void WaitForNextFrame(this Behaviour behaviour, Action? action) =>
        behaviour.StartRoutine(NextFrameRoutine(action));

    /// <summary>At the end of the current frame, after everything has been drawn.</summary>
    public static void WaitForEndOfFrame(this Behaviour behaviour, Action? action) =>
        behaviour.StartRoutine(EndOfFrameRoutine(action));

    /// <summary>On the <paramref name="framesCount"/>-th frame from now; inside this call when it is 0 or less.</summary>
    public static void WaitForFrames(this Behaviour behaviour, int framesCount, Action? action) =>
        behaviour.StartRoutine(FramesRoutine(framesCount, action));

    /// <summary>Once <paramref name="condition"/> holds: checked inside this call first, then once per frame. None counts as met.</summary>
    public static void WaitUntil(this Behaviour behaviour, Func<bool>? condition, Action? action) =>
        behaviour.StartRoutine(UntilRoutine(condition, action));

    public static void SafeStopRoutine(this Behaviour behaviour, Routine? routine)
    {
        if (routine is not null)
            behaviour.StopRoutine(routine);
    }

    /// <summary>The first T on the component's scene object, added when there is none.</summary>
    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.SceneObject.GetComponent<T>() ?? component.SceneObject.AddComponent<T>();

    private static IEnumerator SecondsRoutine(float seconds, Action? action)
    {
        yield return new Engine.Core.WaitForSeconds(seconds);
        action?.Invoke();
    }

    private static IEnumerator NextFrameRoutine(Action? action)
    {
        yield return null;
        action?.Invoke();
    }

    private static IEnumerator EndOfFrameRoutine(Action? action)
    {
        yield return Engine.Core.WaitForEndOfFrame.Instance;
        action?.Invoke();
    }

    private static IEnumerator FramesRoutine(int framesCount, Action? action)
    {
        for (int frames = 0; frames < framesCount; frames++)
            yield return null;
        action?.Invoke();
    }

    private static IEnumerator UntilRoutine(Func<bool>? condition, Action? action)
    {
        if (condition is not null)
            while (!condition())
                yield return null;
        action?.Invoke();
    }
}
