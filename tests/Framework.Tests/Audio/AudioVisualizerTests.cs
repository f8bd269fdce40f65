/*
 * Checks how the visualizer turns the spectrum of a playing source into the heights of its bars.
 * Visualizer builds a scene from JSON with a looping test tone and starts it; the tests then step
 * frames and read the bars' local scales. The tone's pitch puts its energy in one known band, so
 * the expected heights can be worked out by hand.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Framework.Audio;
using Framework.Tests.Fixtures;

namespace Framework.Tests.Audio;

public sealed class AudioVisualizerTests
{
    // A visualizer at x = 10 over a looping 1000 Hz tone, whose 64 bands of 62.5 Hz put it all in band 16.
    private static AudioVisualizer Visualizer(string fields = "", int childBars = 0, int spectrumSize = 64)
    {
        // The authored scale of 2 in X and Z and 1 in Y lets a test tell a bar whose height was
        // changed from one left as it was.
        string bars = string.Concat(Enumerable.Range(0, childBars).Select(i =>
            $$""",{"name":"Bar {{i}}","scale":[2,1,2],"components":[{"$type":"MeshRenderer"}]}"""));
        AudioVisualizer visualizer = Templates.FromJson("Visualizer", $$"""
            {"name":"Visualizer","position":[10,0,0],"components":[{"$type":"AudioVisualizer","_audioSource":{"$ref":"src"},
               "_spectrumSize":{{spectrumSize}},"_minScale":0.5,"_maxMultiplier":3{{fields}}}],
             "children":[{"id":"src","name":"Source","components":[{"$type":"AudioSource","_clip":{"$clip":"Tone"},"_loop":true}]}{{bars}}]}
            """).Instantiate<AudioVisualizer>();
        // The source is started here, since a silent one leaves the bars still and the height
        // checks would have nothing to see.
        visualizer.GetComponentInChildren<AudioSource>()!.Play();
        return visualizer;
    }

    private static AudioSource SourceOf(AudioVisualizer v) => v.GetComponentInChildren<AudioSource>()!;

    private static float[] Heights(AudioVisualizer v) => v.Bars.Select(b => b.Transform.LocalScale.Y).ToArray();

    [Fact]
    public void Without_child_bars_a_row_of_cubes_is_made_one_unit_apart_from_the_world_origin()
    {
        using var rig = new AudioRig();
        AudioVisualizer visualizer = Visualizer();
        rig.Step();
        Assert.Equal(64, visualizer.Bars.Count);
        Assert.All(visualizer.Bars.Select((bar, i) => (bar, i)), b =>
        {
            // Bar i stands at x = i in world space although its parent is at x = 10, so the
            // parent's place does not shift the row.
            Assert.Equal(new Vector3(b.i, 0f, 0f), b.bar.Transform.Position);
            Assert.Same(visualizer.Transform, b.bar.Transform.Parent);
            Assert.NotNull(b.bar.GetComponent<MeshRenderer>());
        });
    }

    [Fact]
    public void Each_bar_is_its_band_times_the_multiplier_over_the_least_height()
    {
        using var rig = new AudioRig();
        AudioVisualizer visualizer = Visualizer();
        rig.Step(5);
        float[] heights = Heights(visualizer);
        // The full-scale tone fills band 16, as 1000 / 62.5 = 16, which gives 0.5 + 3 × 1 = 3.5;
        // the other bands are near zero and stay at the least height of 0.5.
        Assert.Equal(3.5f, heights[16], 1);
        Assert.All(heights.Where((_, i) => i != 16), h => Assert.Equal(0.5f, h, 2));
        Assert.All(visualizer.Bars, b => Assert.Equal((1f, 1f), (b.Transform.LocalScale.X, b.Transform.LocalScale.Z)));
    }

    [Fact]
    public void Child_renderers_are_the_bars_in_hierarchy_order_and_those_past_the_last_band_stay_still()
    {
        using var rig = new AudioRig();
        AudioVisualizer visualizer = Visualizer(",\"_useChildObjects\":true", childBars: 66);
        rig.Step(5);
        Assert.Equal(Enumerable.Range(0, 66).Select(i => "Bar " + i), visualizer.Bars.Select(b => b.Name));
        // Bars 15 and 16 follow their bands. Bars 64 and 65 have no band among 0 to 63 and keep
        // their authored height of 1, not the least height of 0.5.
        Assert.Equal(new[] { 0.5f, 3.5f, 1f, 1f }, new[] { 15, 16, 64, 65 }.Select(i => MathF.Round(Heights(visualizer)[i], 1)));
        Assert.Equal(2f, visualizer.Bars[16].Transform.LocalScale.X);
        // Five frames have run, so a single warning shows that the mismatch is not reported per
        // frame.
        Assert.Single(rig.H.LogLines.Messages(LogLevel.Warning), m => m.Contains("66 bars for 64 bands", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("playing", true)]
    [InlineData("pitch below 1", false)]
    [InlineData("pitch above 1", true)]
    [InlineData("stopped", false)]
    [InlineData("paused", false)]
    public void The_bars_hold_still_while_the_source_is_silent_or_pitched_below_normal(string state, bool moves)
    {
        using var rig = new AudioRig();
        AudioVisualizer visualizer = Visualizer();
        rig.Step();
        // A height of 9 lies above the 3.5 the visualizer can reach here, so a bar still at 9
        // after the next frame was not written to.
        foreach (SceneObject bar in visualizer.Bars)
            bar.Transform.LocalScale = new Vector3(1f, 9f, 1f);
        AudioSource source = SourceOf(visualizer);
        switch (state)
        {
            case "pitch below 1": source.Pitch = 0.99f; break;
            case "pitch above 1": source.Pitch = 1.5f; break;
            case "stopped": source.Stop(); break;
            case "paused": source.Pause(); break;
        }
        rig.Step();
        Assert.Equal(!moves, Heights(visualizer).All(h => h == 9f));
    }

    [Fact]
    public void A_band_count_the_spectrum_refuses_is_reported_once_and_the_bars_stay_still()
    {
        using var rig = new AudioRig();
        AudioVisualizer visualizer = Visualizer(spectrumSize: 100);
        rig.Step(5);
        Assert.Single(rig.H.LogLines.Messages(LogLevel.Error));
        Assert.Contains("100 bands", rig.H.LogLines.Messages(LogLevel.Error).Single());
        // A height of 1 is the cubes' untouched scale; a drawn bar would have at least 0.5 and a
        // silent band exactly about that.
        Assert.All(Heights(visualizer), h => Assert.Equal(1f, h));
    }

    [Fact]
    public void Drawing_the_bars_allocates_nothing_per_frame()
    {
        using var rig = new AudioRig();
        Visualizer();
        // One frame runs before measuring, so that its one-off set-up work is not counted.
        rig.Step();
        Allocations.AssertSteadyUseAllocatesNothing(() => rig.Step());
    }
}
