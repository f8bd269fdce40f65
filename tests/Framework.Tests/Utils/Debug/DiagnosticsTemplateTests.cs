/*
 * Spawns the debug templates by name in a headless harness and reads back what their labels show.
 * The static calls FPSCounter.Enable and DebugDisplay.Show reach the spawned objects without a
 * reference, so spawning has to come first. An empty log at the end shows that neither template
 * produced a message while loading or running.
 */
using Engine.Core;
using Engine.Desktop;
using Engine.Harness;
using Engine.UI;
using Framework.Utils.Debug;

namespace Framework.Tests.Utils.Debug;

public sealed class DiagnosticsTemplateTests
{
    [Fact]
    public void The_frame_counter_template_starts_hidden_and_shows_the_rate_once_enabled()
    {
        var platform = new HeadlessPlatform();
        using var h = new Harness(platform: platform);
        FPSCounter counter = h.Spawn("FPSCounter").GetComponent<FPSCounter>()!;
        h.Step(70);
        Assert.False(counter.Output!.SceneObject.ActiveInHierarchy);
        // The platform's own count of text lines confirms that the hidden label is not drawn.
        Assert.Equal(0, platform.Counters.UITextLines);

        FPSCounter.Enable(true);
        h.Step(70, 0.017f); // the 59th frame is the first past the one-second period
        Assert.Equal("59 FPS", counter.Output.Text);
        Assert.Equal(1, platform.Counters.UITextLines);
        Assert.Empty(h.LogLines.Lines);
    }

    [Fact]
    public void The_debug_display_template_shows_messages_on_its_label()
    {
        using var h = new Harness(platform: new HeadlessPlatform());
        SceneObject display = h.Spawn("DebugDisplay");
        DebugDisplay.Show("spawned", 1f);
        h.Step();
        Assert.Equal("spawned\n\n", display.GetComponentInChildren<Label>()!.Text);
        Assert.Empty(h.LogLines.Lines);
    }
}
