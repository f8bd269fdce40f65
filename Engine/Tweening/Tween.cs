using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// A timed change of values, started by the factories here or by the extension methods on transforms and
/// other targets, and advanced by the world's <see cref="TweenSystem"/>: in the frame after its creation (or
/// the physics step after, for <see cref="UpdateType.Physics"/>), after an optional delay. Start values are
/// read when the delay has passed. A finished or killed tween is dead for good: keeping a handle to it and
/// killing it again is harmless.
/// </summary>
public abstract class Tween
{
    internal float DelayValue;
    internal float DurationValue;
    internal int LoopsValue = 1;
    internal LoopType LoopTypeValue;
    internal Ease EaseValue = Ease.Default;
    internal float Overshoot = Easing.DefaultOvershoot;
    internal UpdateType UpdateTypeValue;
    internal bool IgnoreTimeScale;
    internal object? TargetValue;
    internal Sequence? Parent;
    internal TweenSystem? System;
    internal int CreatedFrame;
    internal int CreatedStep = -1;

    internal Action? CompleteCallback, StartCallback, UpdateCallback, KillCallback, StepCompleteCallback;

    private double _elapsed; // double, so sixty frames of 1/60 make a whole second
    private bool _started, _complete, _killed, _paused;
    private int _loopIndex;

    /// <summary>The ease used where none is set (<see cref="Ease.Default"/>).</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>What the tween animates; target-based kills find it by this.</summary>
    public object? Target => TargetValue;

    public float Duration => DurationValue;
    public float Delay => DelayValue;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops => LoopsValue;

    public UpdateType UpdateType => UpdateTypeValue;
    public bool IsIndependentUpdate => IgnoreTimeScale;
    public Ease Ease => EaseValue;

    /// <summary>Neither killed nor finished.</summary>
    public bool IsActive => !_killed;

    /// <summary>Active and not paused: from its creation (delay included) until it finishes or is killed.</summary>
    public bool IsPlaying => !_killed && !_paused && !_complete;

    /// <summary>Past its delay, with its start values read.</summary>
    public bool HasStarted => _started;

    public bool IsComplete => _complete;

    public bool IsPaused => _paused;

    /// <summary>Seconds advanced so far, delay included.</summary>
    public float Elapsed => (float)_elapsed;

    internal bool Started => _started;
    internal bool Killed => _killed;

    /// <summary>Length of all loops after the delay; infinity for endless loops.</summary>
    public float FullDuration => LoopsValue < 0 ? float.PositiveInfinity : DurationValue * LoopsValue;

    /// <summary>Ends the tween. With <paramref name="complete"/> it first jumps to its end values and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed)
            return;
        if (complete && !_complete)
            Finish();
        MarkKilled();
    }

    /// <summary>Jumps to the end values, runs the completion callback, and ends the tween.</summary>
    public void Complete() => Kill(true);

    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    // ---------------------------------------------------------------- factories

    /// <summary>Tweens a float reached through a getter and a setter.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var t = new Tweener(TweenProperty.Float, duration) { FloatGetter = getter, FloatSetter = setter };
        t.End = new Vector4(endValue, 0f, 0f, 0f);
        return Register(t);
    }

    /// <summary>Tweens a vector reached through a getter and a setter.</summary>
    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var t = new Tweener(TweenProperty.Vector, duration) { VectorGetter = getter, VectorSetter = setter };
        t.End = new Vector4(endValue, 0f);
        return Register(t);
    }

    /// <summary>Tweens a colour reached through a getter and a setter.</summary>
    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        var t = new Tweener(TweenProperty.Color, duration) { ColorGetter = getter, ColorSetter = setter };
        t.End = new Vector4(endValue.R, endValue.G, endValue.B, endValue.A);
        return Register(t);
    }

    /// <summary>Tweens only the alpha of a colour; red, green and blue stay whatever they are meanwhile.</summary>
    public static Tweener ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        var t = new Tweener(TweenProperty.Alpha, duration) { ColorGetter = getter, ColorSetter = setter };
        t.End = new Vector4(0f, 0f, 0f, endAlpha);
        return Register(t);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds.</summary>
    public static Tweener DelayedCall(float delay, Action callback)
    {
        var t = new Tweener(TweenProperty.None, 0f) { DelayValue = Math.Max(0f, delay), CompleteCallback = callback };
        return Register(t);
    }

    /// <summary>A new empty sequence, playing from the next frame.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Kills every tween whose target is <paramref name="target"/>, also inside sequences; returns how many.</summary>
    public static int Kill(object target, bool complete = false) =>
        World.Current?.FindSystem<TweenSystem>()?.Kill(target, complete) ?? 0;

    /// <summary>Kills every tween of the current world.</summary>
    public static int KillAll(bool complete = false) => World.Current?.FindSystem<TweenSystem>()?.KillAll(complete) ?? 0;

    /// <summary>Whether an active tween has <paramref name="target"/> as its target.</summary>
    public static bool IsTweening(object target) => World.Current?.FindSystem<TweenSystem>()?.IsTweening(target) ?? false;

    internal static T Register<T>(T tween) where T : Tween
    {
        World.Require().GetSystem<TweenSystem>().Add(tween);
        return tween;
    }

    // ---------------------------------------------------------------- stepping

    /// <summary>Reads the start values.</summary>
    internal abstract void Startup();

    /// <summary>Shows the state at eased fraction <paramref name="eased"/> of loop <paramref name="loop"/>.</summary>
    internal abstract void Apply(float eased, int loop);

    /// <summary>Whether the target died; such a tween is killed quietly.</summary>
    internal virtual bool TargetLost => TargetValue is EngineObject o && o.IsDestroyed;

    internal void Advance(float dt)
    {
        if (_killed || _paused)
            return;
        if (TargetLost)
        {
            MarkKilled();
            return;
        }
        _elapsed += dt;
        Render((float)_elapsed);
        if (_complete && Parent is null)
            MarkKilled();
    }

    /// <summary>Shows the tween at <paramref name="position"/> seconds from its own start, delay included.</summary>
    internal void Render(float position)
    {
        if (_complete || _killed || position < DelayValue)
            return;
        if (!EnsureStarted())
            return;
        float t = position - DelayValue;
        if (LoopsValue >= 0 && t >= DurationValue * LoopsValue)
        {
            Finish();
            return;
        }
        int loop = DurationValue > 0f ? (int)(t / DurationValue) : 0;
        float fraction = DurationValue > 0f ? (t - loop * DurationValue) / DurationValue : 1f;
        while (_loopIndex < loop && !_killed)
        {
            _loopIndex++;
            Invoke(StepCompleteCallback);
        }
        if (_killed)
            return;
        if (LoopTypeValue == LoopType.Yoyo && (loop & 1) == 1)
            fraction = 1f - fraction;
        Apply(Eased(fraction), loop);
        Invoke(UpdateCallback);
    }

    /// <summary>Back to the start values, for a sequence that begins a new loop.</summary>
    internal void Rewind()
    {
        if (!_started || _killed)
            return;
        _complete = false;
        _loopIndex = 0;
        Apply(Eased(0f), 0);
    }

    internal float Eased(float fraction) => Easing.Evaluate(EaseValue, fraction, Overshoot);

    // Reads the start values and runs the start callback the first time; false when that callback killed the tween.
    private bool EnsureStarted()
    {
        if (!_started)
        {
            _started = true;
            Startup();
            Invoke(StartCallback);
        }
        return !_killed;
    }

    private void Finish()
    {
        if (!EnsureStarted())
            return;
        int last = LoopsValue < 0 ? _loopIndex : Math.Max(0, LoopsValue - 1);
        bool backwards = LoopTypeValue == LoopType.Yoyo && (last & 1) == 1;
        Apply(backwards ? 0f : 1f, last);
        _complete = true;
        Invoke(UpdateCallback);
        Invoke(StepCompleteCallback);
        Invoke(CompleteCallback);
    }

    internal virtual void MarkKilled()
    {
        if (_killed)
            return;
        _killed = true;
        Invoke(KillCallback);
    }

    internal static void Invoke(Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
