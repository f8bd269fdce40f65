/*
 * Checks the log's sinks and off switch, and the bounds and repeatability of the random numbers.
 * The log is static and shared, so each test works beside the sink of its own harness, and Dispose
 * switches logging back on before the harness goes. The random tests need only InitState, or no
 * set-up at all.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class LogAndRandomTests : IDisposable
{
    private readonly Harness.Harness _h = new();

    public void Dispose()
    {
        Log.Enabled = true;
        _h.Dispose();
    }

    [Fact]
    public void Every_level_reaches_every_sink_and_the_off_switch_silences_them_all()
    {
        var second = new MemoryLogSink();
        Log.AddSink(second);
        Log.Info("one");
        Log.Warning("two");
        Log.Error("three");
        Assert.Equal(new[] { (LogLevel.Info, "one"), (LogLevel.Warning, "two"), (LogLevel.Error, "three") }, second.Lines);
        Assert.Equal(3, _h.LogLines.Lines.Count);

        Log.Enabled = false;
        Log.Info("quiet");
        Log.Error("quiet");
        Log.Exception(new InvalidOperationException("quiet"));
        Assert.Equal(3, second.Lines.Count);
        Assert.Equal(3, _h.LogLines.Lines.Count);

        Log.Enabled = true;
        Log.RemoveSink(second);
        Log.Info("four");
        Assert.Equal(3, second.Lines.Count);
        Assert.True(_h.LogLines.Contains("four", LogLevel.Info));
    }

    [Fact]
    public void A_file_sink_writes_lines_until_disposed_and_then_leaves_the_log()
    {
        // A fresh GUID in the name keeps runs at the same time from sharing a file.
        string file = Path.Combine(Path.GetTempPath(), "throng-log-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            var sink = new FileLogSink(file);
            Log.AddSink(sink);
            Log.Info("kept");
            // Disposing also takes the sink out of the log, so the next line reaches only the
            // harness.
            sink.Dispose();
            Log.Info("after");

            string text = File.ReadAllText(file);
            Assert.Contains("kept", text);
            Assert.DoesNotContain("after", text);
            Assert.True(_h.LogLines.Contains("after", LogLevel.Info));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void InitState_repeats_the_sequence()
    {
        Random.InitState(7);
        float[] first = Enumerable.Range(0, 20).Select(_ => Random.Value).ToArray();
        int[] ints = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 10)).ToArray();
        Random.InitState(7);
        // These sequences are lazy and draw numbers as the asserts run, so the twenty floats must
        // be compared before the twenty integers, as they were drawn above.
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => Random.Value));
        Assert.Equal(ints, Enumerable.Range(0, 20).Select(_ => Random.Range(0, 10)));
    }

    [Fact]
    public void Values_ranges_and_sphere_points_stay_in_bounds()
    {
        for (int i = 0; i < 10_000; i++)
        {
            // 0.99999994 is the largest float below 1, so 1 itself is ruled out.
            Assert.InRange(Random.Value, 0f, 0.99999994f);
            Assert.InRange(Random.Range(-2f, 3f), -2f, 3f);
            Assert.InRange(Random.Range(3, 6), 3, 5);
            Assert.True(Random.InsideUnitSphere.LengthSquared() <= 1f);
            Assert.True(Random.InsideUnitCircle.LengthSquared() <= 1f + 1e-6f);
        }
        // The upper bound of an integer range is exclusive, but an empty range returns its lower
        // bound.
        Assert.Equal(4, Random.Range(4, 4));
    }
}
