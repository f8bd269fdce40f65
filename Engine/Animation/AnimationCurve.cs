using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// A value over time drawn through keyframes: cubic between keys, using each key's slopes (smooth ones where
/// a key leaves them out), and flat before the first and after the last key. Authored as
/// <c>{"Keys": [{"Time": 0, "Value": 0}, {"Time": 1, "Value": 1, "InTangent": 0}]}</c>.
/// </summary>
public sealed class AnimationCurve : IAfterRead
{
    public List<Keyframe> Keys = new();

    private Keyframe[] _keys = Array.Empty<Keyframe>();

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        Keys = keys.ToList();
        OnAfterRead();
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and ending flat.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0, 0f, 0f), new Keyframe(t1, v1, 0f, 0f));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value, 0f, 0f), new Keyframe(t1, value, 0f, 0f));

    public int Length => _keys.Length;

    /// <summary>Sorts the keys and fills in the slopes left out; call after changing <see cref="Keys"/>.</summary>
    public void OnAfterRead()
    {
        _keys = Keys.OrderBy(k => k.Time).ToArray();
        for (int i = 0; i < _keys.Length; i++)
        {
            ref Keyframe k = ref _keys[i];
            float smooth = SmoothSlope(i);
            if (float.IsNaN(k.InTangent))
                k.InTangent = smooth;
            if (float.IsNaN(k.OutTangent))
                k.OutTangent = smooth;
        }
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        Keyframe[] keys = _keys;
        if (keys.Length == 0)
            return 0f;
        if (time <= keys[0].Time)
            return keys[0].Value;
        if (time >= keys[^1].Time)
            return keys[^1].Value;
        int i = 1;
        while (keys[i].Time < time)
            i++;
        Keyframe a = keys[i - 1], b = keys[i];
        float span = b.Time - a.Time;
        if (span <= 0f)
            return b.Value;
        float t = (time - a.Time) / span;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f, h10 = t3 - 2f * t2 + t, h01 = -2f * t3 + 3f * t2, h11 = t3 - t2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    private float SmoothSlope(int i)
    {
        if (_keys.Length < 2)
            return 0f;
        Keyframe prev = _keys[Math.Max(0, i - 1)], next = _keys[Math.Min(_keys.Length - 1, i + 1)];
        float dt = next.Time - prev.Time;
        return dt > 0f ? (next.Value - prev.Value) / dt : 0f;
    }
}
