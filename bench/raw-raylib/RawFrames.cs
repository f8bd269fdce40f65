namespace RawRaylib;

/// <summary>Frame times of a <see cref="RawScene"/>, and their summary.</summary>
public static class RawFrames
{
    /// <summary>Milliseconds of each of <paramref name="frames"/> frames drawing <paramref name="batches"/> seen from <paramref name="view"/>.</summary>
    public static double[] Measure(IReadOnlyList<RawBatch> batches, RawView view, int frames)
    {
        using var scene = new RawScene(batches, view);
        for (int f = 0; f < 10; f++)
            scene.Draw();
        var times = new double[frames];
        for (int f = 0; f < frames; f++)
            times[f] = scene.Draw();
        return times;
    }

    /// <summary>The middle value and the 95th percentile of frame times.</summary>
    public static (double Median, double P95) Summary(double[] times)
    {
        double[] sorted = times.Order().ToArray();
        return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))]);
    }
}
