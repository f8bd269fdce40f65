using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Tweens, intervals and callbacks laid out on one timeline: appended one after another, joined to run with the
/// previous step, or inserted at a time. The tweens it holds are driven by it alone; killing the sequence kills
/// them, and a step not yet reached never runs. Steps must be added before the sequence starts (next frame).
/// </summary>
public sealed class Sequence : Tween
{
    private struct Step
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    private readonly List<Step> _steps = new();
    private float _lastStepAt;
    private float _end;
    private int _loop = -1;

    internal Sequence() => EaseValue = Ease.Linear;

    /// <summary>Number of steps (tweens and callbacks).</summary>
    public int StepCount => _steps.Count;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(tween, _end, null);

    /// <summary>Adds <paramref name="tween"/> to start with the step added last.</summary>
    public Sequence Join(Tween tween) => Place(tween, _lastStepAt, null);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween) => Place(tween, Math.Max(0f, time), null);

    /// <summary>Adds <paramref name="tween"/> at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween))
            return this;
        float shift = StepLength(tween);
        for (int i = 0; i < _steps.Count; i++)
        {
            Step s = _steps[i];
            s.At += shift;
            _steps[i] = s;
        }
        _end += shift;
        _lastStepAt = 0f;
        Adopt(tween);
        _steps.Insert(0, new Step { At = 0f, Tween = tween });
        _end = Math.Max(_end, shift);
        return this;
    }

    /// <summary>Makes the timeline <paramref name="seconds"/> longer with nothing happening.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Started)
            return Refuse();
        _lastStepAt = _end;
        _end += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => Place(null, _end, callback);

    /// <summary>Calls <paramref name="callback"/> at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence InsertCallback(float time, Action callback) => Place(null, Math.Max(0f, time), callback);

    private Sequence Place(Tween? tween, float at, Action? callback)
    {
        if (tween is not null && !CanAdd(tween))
            return this;
        if (Started)
            return Refuse();
        if (tween is not null)
            Adopt(tween);
        _steps.Add(new Step { At = at, Tween = tween, Callback = callback });
        _lastStepAt = at;
        float length = tween is null ? 0f : StepLength(tween);
        _end = Math.Max(_end, at + length);
        return this;
    }

    private bool CanAdd(Tween tween)
    {
        if (Started)
        {
            Refuse();
            return false;
        }
        if (tween == this || tween.Parent is not null || tween.Started || tween.Killed)
        {
            Log.Error("A tween can join a sequence only once, before it starts");
            return false;
        }
        return true;
    }

    private Sequence Refuse()
    {
        Log.Error("A sequence cannot change after it has started");
        return this;
    }

    private void Adopt(Tween tween)
    {
        tween.Parent = this;
        if (tween.LoopsValue < 0)
            tween.LoopsValue = 1; // an endless step would never let the sequence end
    }

    private static float StepLength(Tween tween) => tween.DelayValue + tween.DurationValue * Math.Max(1, tween.LoopsValue);

    internal override void Startup()
    {
        DurationValue = _end;
        // Stable order by start time, so steps that start together run in the order they were added.
        for (int i = 1; i < _steps.Count; i++)
        {
            Step s = _steps[i];
            int j = i - 1;
            while (j >= 0 && _steps[j].At > s.At)
            {
                _steps[j + 1] = _steps[j];
                j--;
            }
            _steps[j + 1] = s;
        }
    }

    internal override void Apply(float eased, int loop)
    {
        if (loop != _loop)
        {
            if (_loop >= 0)
                RestartSteps();
            _loop = loop;
        }
        float position = eased * DurationValue;
        for (int i = 0; i < _steps.Count && !Killed; i++)
        {
            Step s = _steps[i];
            if (s.Tween is { } t)
            {
                if (t.Killed || t.TargetLost)
                {
                    t.MarkKilled();
                    continue;
                }
                if (position >= s.At)
                    t.Render(position - s.At);
                else if (t.Started)
                    t.Rewind();
            }
            else if (!s.Fired && position >= s.At)
            {
                s.Fired = true;
                _steps[i] = s;
                Invoke(s.Callback);
            }
        }
    }

    private void RestartSteps()
    {
        for (int i = _steps.Count - 1; i >= 0; i--)
        {
            Step s = _steps[i];
            s.Tween?.Rewind();
            s.Fired = false;
            _steps[i] = s;
        }
    }

    internal override void MarkKilled()
    {
        if (Killed)
            return;
        base.MarkKilled();
        foreach (Step s in _steps)
            s.Tween?.MarkKilled();
    }

    /// <summary>Kills the steps whose target is <paramref name="target"/>; returns how many.</summary>
    internal int KillNested(object target, bool complete)
    {
        int count = 0;
        foreach (Step s in _steps)
        {
            if (s.Tween is not { Killed: false } t)
                continue;
            if (ReferenceEquals(t.TargetValue, target))
            {
                t.Kill(complete);
                count++;
            }
            else if (t is Sequence inner)
                count += inner.KillNested(target, complete);
        }
        return count;
    }

    internal bool HasNested(object target)
    {
        foreach (Step s in _steps)
            if (s.Tween is { Killed: false } t && (ReferenceEquals(t.TargetValue, target) || (t is Sequence inner && inner.HasNested(target))))
                return true;
        return false;
    }
}
