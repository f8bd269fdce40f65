using Engine.Core;
using Engine.Harness;
using Engine.UI;
using Framework.Utils.Debug;

namespace Framework.Tests.Utils.Debug;

public sealed class FPSCounterTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    private static FPSCounter Build(bool enabled, float period) => Templates.FromJson("Counter", $$"""
        {"components":[{"$type":"FPSCounter","IsEnabled":{{(enabled ? "true" : "false")}},"MeasurePeriod":{{period}},"Output":{"$ref":"label"} }],
         "children":[{"name":"Label","id":"label","components":[{"$type":"UIRect"},{"$type":"Label","_text":"-"}]}]}
        """).Instantiate<FPSCounter>();

    private static Label Output(FPSCounter counter) => counter.Output!;

    /// <summary>The label after each of the frames, whose real lengths are given.</summary>
    private List<string> Run(params float[] frames)
    {
        var seen = new List<string>();
        foreach (float frame in frames)
        {
            _h.Step(1, frame);
            seen.Add(Output(World.Current!.FindFirst<FPSCounter>()!).Text);
        }
        return seen;
    }

    [Theory]
    [InlineData(0.5f, 0.017f, 30, "60 FPS")] // the frame that ends the period (at 0.51 s) is the 30th counted
    [InlineData(1f, 0.034f, 30, "30 FPS")]
    [InlineData(0.25f, 0.1f, 3, "12 FPS")]
    public void The_label_shows_the_frames_of_a_period_over_its_length(float period, float frame, int framesToEnd, string expected)
    {
        Build(enabled: true, period);
        List<string> seen = Run(Enumerable.Repeat(frame, framesToEnd).ToArray());
        Assert.All(seen.Take(framesToEnd - 1), s => Assert.Equal("-", s));
        Assert.Equal(expected, seen[^1]);
    }

    [Fact]
    public void Periods_follow_on_from_each_other_without_drifting()
    {
        Build(enabled: true, 0.5f);
        // Periods end at 0.5, 1.0 and 1.5 s, not half a second after the frame that ended the last one.
        Assert.Equal(new[] { "-", "4 FPS", "2 FPS", "2 FPS" }, Run(0.4f, 0.4f, 0.4f, 0.4f));
    }

    [Fact]
    public void After_a_stall_longer_than_a_period_counting_starts_afresh()
    {
        FPSCounter counter = Build(enabled: true, 1f);
        List<string> seen = Run(0.3f, 0.3f, 0.3f, 0.5f, 5f, 0.3f, 0.3f);
        Assert.Equal(new[] { "-", "-", "-", "4 FPS", "1 FPS", "1 FPS", "1 FPS" }, seen);
        Assert.Equal(1, counter.CurrentFps);
        _h.Step(2, 0.25f); // the fresh period ends a second after the stall, at 7.4 s: frames at 6.7, 7.0, 7.25 and 7.5 s
        Assert.Equal("4 FPS", Output(counter).Text);
    }

    [Fact]
    public void Switched_off_it_hides_its_label_and_counts_nothing_until_enabled_again()
    {
        FPSCounter counter = Build(enabled: false, 0.5f);
        Assert.False(Output(counter).SceneObject.ActiveSelf);
        _h.Step(40, 0.1f);
        Assert.Equal("-", Output(counter).Text);

        FPSCounter.Enable(true);
        Assert.True(Output(counter).SceneObject.ActiveSelf);
        List<string> seen = Run(0.2f, 0.2f, 0.2f);
        Assert.Equal(new[] { "-", "-", "6 FPS" }, seen); // the period restarted when it was enabled

        FPSCounter.Enable(false);
        Assert.False(Output(counter).SceneObject.ActiveSelf);
        Assert.False(counter.IsEnabled);
    }

    [Fact]
    public void Enabling_with_no_counter_in_the_scene_does_nothing()
    {
        FPSCounter.Enable(true);
        _h.Step();
        Assert.Empty(_h.LogLines.Lines);
    }
}
