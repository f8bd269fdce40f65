using Engine.Core;

namespace Framework.Utils.Math;

/// <summary>An authored float range with a random pick, a normalized pick and clamping.</summary>
[Serializable]
public sealed class MinMaxValue
{
    public float Min;
    public float Max;

    public MinMaxValue()
        : this(float.MinValue, float.MaxValue)
    {
    }

    public MinMaxValue(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float GetRandom() => Random.Range(Min, Max);

    public float GetNormalized(float t) => Min + (Max - Min) * Mathf.Clamp01(t);

    public float Clamp(float value) => Mathf.Clamp(value, Min, Max);
}
