using System.Numerics;

namespace Framework.Utils.Math;

/// <summary>The mean of the 3-vectors sampled within the window.</summary>
public sealed class VectorAverager : Averager<Vector3>
{
    public VectorAverager(float samplingWindow)
        : base(samplingWindow)
    {
    }

    protected override void Recalculate()
    {
        Vector3 sum = Vector3.Zero;
        foreach (Sample sample in Samples)
            sum += sample.Value;
        Value = sum * (1f / Samples.Count);
    }
}
