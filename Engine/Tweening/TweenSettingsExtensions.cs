namespace Engine.Tweening;

/// <summary>Fluent settings of tweens and sequences; each returns the tween it was called on.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseValue = ease;
        return tween;
    }

    /// <summary>Sets the ease and, for the back curves, how far they overshoot.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        tween.EaseValue = ease;
        tween.Overshoot = overshoot;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        if (!tween.Started)
            tween.DelayValue = Math.Max(0f, delay);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (!tween.Started)
        {
            tween.LoopsValue = loops < 0 ? -1 : Math.Max(1, loops);
            tween.LoopTypeValue = loopType;
        }
        return tween;
    }

    /// <summary>Advances in the frame tick or the physics step; frame time stays scaled.</summary>
    public static T SetUpdate<T>(this T tween, UpdateType updateType) where T : Tween
    {
        tween.UpdateTypeValue = updateType;
        return tween;
    }

    /// <summary>
    /// Advances in the frame tick, with unscaled time when <paramref name="isIndependentUpdate"/>. It puts a
    /// physics-timed tween back on the frame tick, as a time-scale setting always means frame time.
    /// </summary>
    public static T SetUpdate<T>(this T tween, bool isIndependentUpdate) where T : Tween
    {
        tween.UpdateTypeValue = UpdateType.Frame;
        tween.IgnoreTimeScale = isIndependentUpdate;
        return tween;
    }

    public static T SetUpdate<T>(this T tween, UpdateType updateType, bool isIndependentUpdate) where T : Tween
    {
        tween.UpdateTypeValue = updateType;
        tween.IgnoreTimeScale = isIndependentUpdate;
        return tween;
    }

    /// <summary>The object that target-based kills find this tween by.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.TargetValue = target;
        return tween;
    }

    /// <summary>End value counts from the start value (position, scale, float, colour tweens).</summary>
    public static Tweener SetRelative(this Tweener tween, bool relative = true)
    {
        if (!tween.Started)
            tween.Relative = relative;
        return tween;
    }

    /// <summary>Rounds positions to whole units.</summary>
    public static Tweener SetSnapping(this Tweener tween, bool snapping = true)
    {
        tween.Snapping = snapping;
        return tween;
    }

    /// <summary>Runs when the last loop ends or the tween is completed; never after a kill without completion.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs once, when the delay has passed and the start values are read.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Runs each time the tween has changed its values.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs at the end of each loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs when the tween dies, killed or finished.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
