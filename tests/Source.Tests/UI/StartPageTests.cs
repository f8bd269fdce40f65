/*
 * Follows the start page through its two timed sequences: the cover that lifts once the level is
 * loaded, and the level label that changes after a win. Pages open through the navigation, with
 * the fake flow saying whether the level is in and recording the states asked for. Later visits
 * call OnExit and OnEnter directly on the kept page, with LevelProgression changed in between to
 * set off the label's animation. Times are counted in steps from those calls.
 */
using Engine.Core;
using Engine.UI;
using Source.Data;
using Source.State;
using Source.UI.Pages;

namespace Source.Tests.UI;

public sealed class StartPageTests : IDisposable
{
    private readonly PageWorld _w = new(levelProgression: 4);

    public void Dispose() => _w.Dispose();

    private static Button PlayButton(StartPage page) => page.Transform.Find("Play Button")!.SceneObject.GetComponent<Button>()!;

    private static CanvasGroup Overlay(StartPage page) => page.Transform.Find("Overlay")!.SceneObject.GetComponent<CanvasGroup>()!;

    private static Transform Badge(StartPage page) => page.Transform.Find("Level Badge")!;

    private static string LevelText(StartPage page) => Badge(page).Find("Text")!.SceneObject.GetComponent<Label>()!.Text;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_is_taken_from_a_tenth_of_a_second_after_the_level_is_in_also_while_the_cover_fades(bool loadedBeforeEntering)
    {
        _w.Flow.IsLoaded = loadedBeforeEntering;
        StartPage page = _w.Open<StartPage>();
        // With no level, the cover stays opaque and swallows the tap. The level is then reported
        // as loaded, which brings both cases to the same starting point.
        if (!loadedBeforeEntering)
        {
            _w.H.StepSeconds(1f);
            Assert.Equal((1f, true, false), (Overlay(page).Alpha, Overlay(page).BlocksRaycasts, PlayButton(page).IsInteractable()));
            _w.Tap(PageWorld.BottomButton);
            Assert.Empty(_w.Flow.States);
            _w.Flow.IsLoaded = true;
            _w.H.Step();
        }

        // At 60 steps a second, a tenth of a second is six steps. These two and the two inside the
        // tap stay below that even with the extra step above, so the tap must be ignored; the next
        // four go past it.
        _w.H.Step(2);
        _w.Tap(PageWorld.BottomButton);
        Assert.Empty(_w.Flow.States);
        Assert.True(Overlay(page).BlocksRaycasts);

        _w.H.Step(4);
        Assert.True(PlayButton(page).IsInteractable());
        Assert.InRange(Overlay(page).Alpha, 0.01f, 0.99f);
        _w.Tap(PageWorld.BottomButton);
        Assert.Equal(new[] { GameState.Play }, _w.Flow.States);
        // Once play is asked for, the page blocks input again and the control goes off, so a
        // second tap cannot ask twice.
        Assert.True(Overlay(page).BlocksRaycasts);
        Assert.False(PlayButton(page).IsInteractable());

        _w.H.StepSeconds(0.6f);
        Assert.Equal(0f, Overlay(page).Alpha);
        Assert.Equal(new[] { GameState.Play }, _w.Flow.States);
    }

    [Fact]
    public void A_level_that_never_loads_keeps_the_cover_and_the_control_off()
    {
        StartPage page = _w.Open<StartPage>();
        _w.H.StepSeconds(3f);

        Assert.Equal((1f, true, false), (Overlay(page).Alpha, Overlay(page).BlocksRaycasts, PlayButton(page).IsInteractable()));
        // The label is filled in although no level has loaded.
        Assert.Equal("Level 4", LevelText(page));
    }

    // Seconds after the level is in, the label's text, and the range its scale is in.
    public static TheoryData<float, string, float, float> LevelUp => new()
    {
        { 0.4f, "Level 4", 1f, 1f },
        { 0.6f, "Level 4", 0.3f, 0.7f },
        { 0.8f, "Level 5", 0f, 0f },
        { 1.1f, "Level 5", 0.8f, 1.5f },
        { 1.28f, "Level 5", 1.4f, 1.5f },
        { 1.55f, "Level 5", 1.05f, 1.45f },
        { 1.9f, "Level 5", 1f, 1f },
        { 3f, "Level 5", 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(LevelUp))]
    public void After_a_win_the_old_number_shrinks_away_at_0_7_s_and_the_new_one_bounces_in_by_1_8_s(float at, string text, float min, float max)
    {
        _w.Flow.IsLoaded = true;
        StartPage page = _w.Open<StartPage>();
        _w.H.StepSeconds(2f);
        // The first visit has no earlier number to change from, so after two seconds the label
        // rests at its normal scale.
        Assert.Equal(("Level 4", 1f), (LevelText(page), Badge(page).LocalScale.X));
        page.OnExit();
        _w.H.StepSeconds(1f);

        GameData.LevelProgression = 5;
        page.OnEnter();
        _w.H.StepSeconds(at);

        Assert.Equal(text, LevelText(page));
        // The small margin absorbs rounding in rows whose bounds are equal: 1 to 1 accepts 0.9999
        // to 1.0001.
        Assert.InRange(Badge(page).LocalScale.X, min - 1e-4f, max + 1e-4f);
    }

    [Fact]
    public void Leaving_during_the_level_up_stops_it_where_it_is_the_bounce_still_ends_and_the_next_visit_resets_the_scale()
    {
        _w.Flow.IsLoaded = true;
        StartPage page = _w.Open<StartPage>();
        page.OnExit();
        _w.H.StepSeconds(1f);
        GameData.LevelProgression = 5;
        page.OnEnter();
        // One second in, the old number has gone and the new one is still growing.
        _w.H.StepSeconds(1f);

        page.Play();
        page.OnExit();
        _w.H.StepSeconds(1.5f);
        // The growth under way runs on to its peak of 1.5 after the exit, but the return to 1 that
        // would follow never starts.
        Assert.Equal(1.5f, Badge(page).LocalScale.X, 3);
        Assert.Equal("Level 5", LevelText(page));

        page.OnEnter();
        // Kept between visits, the page must come back opaque: nothing fades it in again.
        Assert.Equal(1f, page.GetComponent<CanvasGroup>()!.Alpha);
        // The progression has not changed since the last visit, so the label is back at scale 1 at
        // once and no new level-up plays in the two seconds after.
        Assert.Equal(1f, Badge(page).LocalScale.X);
        _w.H.StepSeconds(2f);
        Assert.Equal(("Level 5", 1f), (LevelText(page), Badge(page).LocalScale.X));
    }
}
