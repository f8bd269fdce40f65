/*
 * Loads the showcase scene on a headless platform, runs three frames, and checks through the log
 * and the draw counters that it draws without errors.
 */
using Engine.Core;
using Engine.Desktop;

namespace Engine.Tests.Rendering;

public sealed class ShowcaseSceneTests
{
    [Fact]
    public void The_showcase_scene_loads_without_errors_and_draws_instanced_batches_and_ui()
    {
        var platform = new HeadlessPlatform();
        using var h = new Harness.Harness(platform: platform, loadMainScene: true, buildList: new BuildList(new[] { "Showcase.json" }));
        h.Step(3);
        Assert.Empty(h.LogLines.Messages(LogLevel.Error));
        Assert.Equal(1, platform.Counters.Cameras);
        Assert.True(platform.Counters.Batches > 0);
        // More instances than batches means that at least one batch draws several instances
        // together.
        Assert.True(platform.Counters.Instances > platform.Counters.Batches, "figures should share batches");
        Assert.True(platform.Counters.UIShapes + platform.Counters.UITextLines > 0);
    }
}
