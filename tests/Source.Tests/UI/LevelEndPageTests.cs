/*
 * Checks how the success and failure pages leave: after a delay, or at once on a tap, the overlay
 * fades in, the level is disposed of, and the start state is asked for once the level is unloaded.
 * The fake flow counts disposals and records state requests, and the tests play the unloading by
 * setting IsLoaded.
 */
using Engine.Core;
using Engine.UI;
using Framework.UI.Structure.Base;
using Source.State;
using Source.UI.Pages;

namespace Source.Tests.UI;

public sealed class LevelEndPageTests : IDisposable
{
    private const float FadeIn = 0.5f;

    private readonly PageWorld _w = new(levelProgression: 5);

    /// <summary>
    /// The level counts as loaded from the outset, so a page waiting for the unloading cannot go on
    /// until a test says so.
    /// </summary>
    public LevelEndPageTests() => _w.Flow.IsLoaded = true;

    public void Dispose() => _w.Dispose();

    private LevelEndPage Open(bool success) => success ? _w.Open<SuccessPage>() : _w.Open<FailurePage>();

    private static CanvasGroup Overlay(Screen page) => page.Transform.Find("Overlay")!.SceneObject.GetComponent<CanvasGroup>()!;

    private static string LevelText(Screen page) => page.Transform.Find("Panel")!.Find("Level")!.SceneObject.GetComponent<Label>()!.Text;

    /// <summary>
    /// With a stored progression of 5 the success page names the level before it, 4, and the
    /// failure page names 5 itself.
    /// </summary>
    [Theory]
    [InlineData(true, 3.5f, "Level 4")]
    [InlineData(false, 1.5f, "Level 5")]
    public void After_its_delay_the_page_covers_the_screen_disposes_of_the_level_and_asks_for_the_start_once_it_is_unloaded(
        bool success, float delay, string shown)
    {
        LevelEndPage page = Open(success);
        CanvasGroup overlay = Overlay(page);
        Assert.Equal(shown, LevelText(page));

        _w.H.StepSeconds(delay - 0.05f);
        Assert.Equal((0f, false, 0), (overlay.Alpha, overlay.BlocksRaycasts, _w.Flow.Disposals));
        // This lands 0.1 s into the fade, so the overlay is partly opaque and already catches the
        // tap that follows.
        _w.H.StepSeconds(0.15f);
        Assert.True(overlay.BlocksRaycasts);
        Assert.InRange(overlay.Alpha, 0.01f, 0.99f);
        _w.Tap(PageWorld.BottomButton);
        Assert.Equal(0, _w.Flow.Disposals);

        // The remaining 0.4 s complete the 0.5 s fade, and only then is the level disposed of.
        _w.H.StepSeconds(FadeIn - 0.1f);
        Assert.Equal((1f, 1), (overlay.Alpha, _w.Flow.Disposals));
        _w.H.StepSeconds(1f);
        Assert.Empty(_w.Flow.States);

        _w.Flow.IsLoaded = false;
        _w.H.Step();
        Assert.Equal(new[] { GameState.Start }, _w.Flow.States);
        Assert.Equal(1, _w.Flow.Disposals);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Its_control_leaves_at_once_and_the_automatic_call_after_it_does_not_dispose_of_the_next_level(bool success)
    {
        LevelEndPage page = Open(success);
        // Half a second is short of both delays, 1.5 s and 3.5 s, so only the tap can start the
        // leaving.
        _w.H.StepSeconds(0.5f);
        _w.Tap(PageWorld.BottomButton);
        _w.H.StepSeconds(FadeIn + 0.05f);
        Assert.Equal(1, _w.Flow.Disposals);

        // The level goes, the start state comes and loads the next one, while this page is still about.
        _w.Flow.IsLoaded = false;
        _w.H.Step();
        _w.Flow.IsLoaded = true;
        // Five seconds outlast the longer delay and its fade, 4 s together, so a leftover
        // automatic call would have shown itself.
        _w.H.StepSeconds(5f);
        Assert.Equal((1, 1), (_w.Flow.Disposals, _w.Flow.States.Count));

        LevelEndPage again = Open(success);
        Assert.Same(page, again);
        // The same page, opened again, must still leave by itself: having left once may not block
        // its next round.
        _w.H.StepSeconds(4f + FadeIn);
        Assert.Equal(2, _w.Flow.Disposals);
    }
}
