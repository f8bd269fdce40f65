/*
 * Drives FramePacing with two callbacks that log what the window would be told, then compares the
 * whole log, so a superfluous call fails as surely as a missing one.
 */
using Engine.Core;
using Engine.Desktop;

namespace Engine.Tests.Desktop;

public sealed class FramePacingTests : IDisposable
{
    /// <summary>
    /// Application's settings are static; they are saved here and put back in Dispose for later
    /// tests.
    /// </summary>
    private readonly int _fps = Application.TargetFrameRate, _vsync = Application.VSyncCount;

    public void Dispose()
    {
        Application.TargetFrameRate = _fps;
        Application.VSyncCount = _vsync;
    }

    [Fact]
    public void The_window_gets_the_frame_rate_and_vertical_sync_at_start_and_again_only_when_they_change()
    {
        var calls = new List<string>();
        var pacing = new FramePacing(fps => calls.Add($"fps {fps}"), on => calls.Add($"vsync {on}"));
        Application.TargetFrameRate = 60;
        Application.VSyncCount = 1;

        pacing.Apply();
        pacing.Apply();
        Application.VSyncCount = 0;
        pacing.Apply();
        // A negative rate is passed on as 0, and the counts 2 and then 1 yield a single vsync
        // True.
        Application.TargetFrameRate = -5;
        Application.VSyncCount = 2;
        pacing.Apply();
        Application.VSyncCount = 1;
        pacing.Apply();

        Assert.Equal(new[] { "fps 60", "vsync True", "vsync False", "fps 0", "vsync True" }, calls);
    }
}
