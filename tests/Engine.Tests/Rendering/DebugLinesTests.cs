/*
 * Checks how long debug lines stay visible, that each camera draws them and that their number is
 * capped. Lines are added through the static DebugLines.Add while a harness world exists, and each
 * Step renders a frame whose line count is read from the headless platform.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class DebugLinesTests
{
    /// <summary>
    /// With frames of 0.1 seconds, a duration of 0.25 shows the line in three frames and drops it
    /// in the fourth. Zero and negative durations still give one frame.
    /// </summary>
    [DebugTheory]
    [InlineData(0f, new[] { 1, 0 })]
    [InlineData(0.25f, new[] { 1, 1, 1, 0 })]
    [InlineData(-1f, new[] { 1, 0 })]
    public void A_line_is_drawn_in_its_frame_and_until_its_duration_has_passed(float duration, int[] linesPerFrame)
    {
        var platform = new HeadlessPlatform();
        using var h = new Harness.Harness(platform: platform);
        new SceneObject("Camera").AddComponent<Camera>();
        DebugLines.Add(Vector3.Zero, Vector3.UnitX, Color.White, duration);
        var drawn = new List<int>();
        foreach (int _ in linesPerFrame)
        {
            h.Step(1, 0.1f);
            drawn.Add(platform.Counters.Lines);
        }
        Assert.Equal(linesPerFrame, drawn);
    }

    [DebugFact]
    public void Every_camera_draws_the_lines_and_a_flood_of_them_is_capped()
    {
        var platform = new HeadlessPlatform();
        using var h = new Harness.Harness(platform: platform);
        new SceneObject("Left").AddComponent<Camera>();
        new SceneObject("Right").AddComponent<Camera>();
        for (int i = 0; i < DebugLines.MaxLines + 10; i++)
            DebugLines.Add(Vector3.Zero, Vector3.UnitY, Color.Green, 10f);
        h.Step();
        // The ten lines past the limit are not kept, and the count drawn is double because both
        // cameras draw the full set.
        Assert.Equal(DebugLines.MaxLines, h.World.FindSystem<DebugLines>()!.Count);
        Assert.Equal(2 * DebugLines.MaxLines, platform.Counters.Lines);
    }
}
