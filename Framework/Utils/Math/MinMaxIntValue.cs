namespace Framework.Utils.Math;

/// <summary>An authored integer range with a random pick that includes both ends.</summary>
[Serializable]
public sealed class MinMaxIntValue
{
    public int Min;
    public int Max;

    public MinMaxIntValue()
        : this(int.MinValue, int.MaxValue)
    {
    }

    public MinMaxIntValue(int min, int max)
    {
        Min = min;
        Max = max;
    }

    public int GetRandom()
    {
        if (Max < int.MaxValue)
            return Random.Range(Min, Max + 1);
        // Max + 1 would overflow: shift the exclusive bound down instead, or draw all 32 bits for the full range.
        if (Min > int.MinValue)
            return Random.Range(Min - 1, Max) + 1;
        return (Random.Range(0, 0x10000) << 16) | Random.Range(0, 0x10000);
    }
}
