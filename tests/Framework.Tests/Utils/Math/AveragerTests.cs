/*
 * Checks VectorAverager, a mean over the samples of a recent time window. The harness supplies the
 * game clock, so it is created before the averager and stepped to make samples age. Adding a
 * sample also drops the ones that have grown too old, while reading Value or changing the window
 * drops nothing.
 */
using System.Numerics;
using Engine.Harness;
using Framework.Utils.Math;

namespace Framework.Tests.Utils.Math;

public sealed class AveragerTests
{
    // (sample time, sample x, expected mean x after adding it)
    public static TheoryData<float, (float At, float X, float Mean)[]> Windows => new()
    {
        { 0.1f, new[] { (0f, 1f, 1f), (0.05f, 3f, 2f), (0.2f, 0f, 0f) } },
        { 0.1f, new[] { (0f, 1f, 1f), (0f, 3f, 2f) } },
        { 0.1f, new[] { (0f, 2f, 2f), (0.1f, 4f, 3f), (0.15f, 6f, 5f) } },
        { 0f, new[] { (0f, 2f, 2f), (0f, 4f, 3f), (0.05f, 9f, 9f) } },
    };

    /// <summary>
    /// In the third row, the sample at 0 is exactly 0.1 old when 4 arrives and still counts, giving
    /// 3. At 0.15 it is too old, so the mean is (4 + 6) / 2 = 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void MeanOfTheSamplesInsideTheWindow(float window, (float At, float X, float Mean)[] steps)
    {
        using var harness = new Harness();
        var averager = new VectorAverager(window);
        float now = 0f;
        foreach (var (at, x, mean) in steps)
        {
            // Samples that share a time are added without a step between them, so they carry the
            // same clock reading.
            if (at > now)
                harness.Step(1, at - now);
            now = at;
            averager.AddSample(new Vector3(x, 0f, 0f));
            Assert.Equal(mean, averager.Value.X, 5);
        }
    }

    [Fact]
    public void SingleSampleIsTheValue()
    {
        using var harness = new Harness();
        var averager = new VectorAverager(0.1f);
        averager.AddSample(new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector3(1f, 2f, 3f), averager.Value);
    }

    [Fact]
    public void OldSamplesStayUntilTheNextAddition()
    {
        using var harness = new Harness();
        var averager = new VectorAverager(0.1f);
        averager.AddSample(new Vector3(4f, 0f, 0f));
        // One second is ten times the window, yet the value stays because no sample was added to
        // trigger the removal.
        harness.Step(10, 0.1f);
        Assert.Equal(new Vector3(4f, 0f, 0f), averager.Value);
    }

    [Fact]
    public void NewWindowAppliesFromTheNextSample()
    {
        using var harness = new Harness();
        var averager = new VectorAverager(1f);
        averager.AddSample(new Vector3(2f, 0f, 0f));
        harness.Step(1, 0.25f);
        averager.AddSample(new Vector3(4f, 0f, 0f));
        // Shrinking the window leaves the mean at (2 + 4) / 2 = 3. Adding 6 then drops the 2,
        // which is 0.25 old, and gives (4 + 6) / 2 = 5.
        averager.SetSamplingWindow(0.1f);
        Assert.Equal(3f, averager.Value.X);
        averager.AddSample(new Vector3(6f, 0f, 0f));
        Assert.Equal(5f, averager.Value.X);
    }

    [Fact]
    public void NegativeWindowKeepsTheNewestSample()
    {
        using var harness = new Harness();
        // With a negative window even a sample of the same instant is too old, but the newest one
        // must survive so that there is something to average.
        var averager = new VectorAverager(-1f);
        averager.AddSample(new Vector3(2f, 0f, 0f));
        averager.AddSample(new Vector3(6f, 0f, 0f));
        Assert.Equal(new Vector3(6f, 0f, 0f), averager.Value);
    }

    [Fact]
    public void ClearResetsToZero()
    {
        using var harness = new Harness();
        var averager = new VectorAverager(0.1f);
        averager.AddSample(new Vector3(1f, 2f, 3f));
        averager.Clear();
        Assert.Equal(Vector3.Zero, averager.Value);
        averager.AddSample(new Vector3(5f, 0f, 0f));
        Assert.Equal(new Vector3(5f, 0f, 0f), averager.Value);
    }
}
