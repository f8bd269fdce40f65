using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Advances a world's tweens: physics-timed ones in each fixed step after the physics ticks, frame-timed ones
/// after the frame's deferred routines, with scaled or unscaled frame time. A tween first advances in the
/// pass after the one it was created in, so it counts time from its creation like a wait does.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<Tween> _tweens = new(256);

    /// <summary>Top-level tweens and sequences alive now.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (Tween t in _tweens)
                if (!t.Killed && t.Parent is null)
                    n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        tween.System = this;
        tween.CreatedFrame = World.Clock.FrameCount;
        tween.CreatedStep = World.Clock.InPhysicsStep ? World.PhysicsStepCount : -1;
        _tweens.Add(tween);
    }

    public override void AfterPhysicsTicks(float step)
    {
        int stepIndex = World.PhysicsStepCount;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (t.Killed || t.Parent is not null || t.UpdateTypeValue != UpdateType.Physics || t.CreatedStep == stepIndex)
                continue;
            Step(t, step);
        }
        Compact();
    }

    public override void AfterRoutines()
    {
        Clock clock = World.Clock;
        int frame = clock.FrameCount;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (t.Killed || t.Parent is not null || t.UpdateTypeValue != UpdateType.Frame || t.CreatedFrame == frame)
                continue;
            Step(t, t.IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime);
        }
        Compact();
    }

    private static void Step(Tween t, float dt)
    {
        try
        {
            t.Advance(dt);
        }
        catch (Exception e)
        {
            // A throwing getter or setter (a target torn down behind the tween's back) ends just that tween.
            Log.Exception(e);
            t.MarkKilled();
        }
    }

    internal int Kill(object target, bool complete)
    {
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (t.Killed || t.Parent is not null)
                continue;
            if (ReferenceEquals(t.TargetValue, target))
            {
                t.Kill(complete);
                killed++;
            }
            else if (t is Sequence s)
                killed += s.KillNested(target, complete);
        }
        return killed;
    }

    internal int KillAll(bool complete)
    {
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (t.Killed || t.Parent is not null)
                continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal bool IsTweening(object target)
    {
        foreach (Tween t in _tweens)
            if (!t.Killed && t.Parent is null && (ReferenceEquals(t.TargetValue, target) || (t is Sequence s && s.HasNested(target))))
                return true;
        return false;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            Tween t = _tweens[read];
            if (t.Killed || t.Parent is not null)
                continue;
            _tweens[write++] = t;
        }
        if (write < _tweens.Count)
            _tweens.RemoveRange(write, _tweens.Count - write);
    }

    public override void Shutdown()
    {
        _tweens.Clear();
    }
}
