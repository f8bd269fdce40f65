/*
 * Holds two public bounds that by default span the whole finite float range, so clamping to an
 * unset range limits no finite value.
 */
namespace Framework.Utils.Math;

/// <summary>An authored float range with a random pick.</summary>
[Serializable]
public sealed class MinMaxFloatValue
{
    public float Min;
    public float Max;

    public MinMaxFloatValue()
        : this(float.MinValue, float.MaxValue)
    {
    }

    public MinMaxFloatValue(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float GetRandom() => Random.Range(Min, Max);
}
