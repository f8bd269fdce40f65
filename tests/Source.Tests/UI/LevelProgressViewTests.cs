/*
 * Tests the progress bar of the play page against a real level whose crowd is moved by
 * PageWorld.StandAt. Moving the crowd and stepping a frame makes the level report its progress;
 * the view takes the report as a target and eases the fill towards it over the following frames.
 * The view is bound either by the page's OnEnter or directly by Initialize, and let go by OnExit
 * or Dispose.
 */
using System.Numerics;
using _Game.Scripts.Source.Actors;
using Engine.Core;
using Engine.UI;
using Source.Level;
using Source.UI.Level;
using Source.UI.Pages;

namespace Source.Tests.UI;

public sealed class LevelProgressViewTests : IDisposable
{
    private readonly PageWorld _w = new(levelProgression: 7);
    private readonly PlayPage _page;
    private readonly LevelProgressView _view;
    private readonly LevelController _level;
    private readonly SceneObject _crowd;

    public LevelProgressViewTests()
    {
        (_level, _crowd) = PageWorld.Level();
        _w.Flow.Level = _level;
        _page = Templates.FromJson("Play", """{"template":"Pages/PlayPage","set":{"PlayPage":{"_tutorialType":"None"}}}""")
            .Instantiate().GetComponent<PlayPage>()!;
        // The page is switched on only in the next line, so the search has to include inactive
        // objects.
        _view = _page.GetComponentInChildren<LevelProgressView>(includeInactive: true)!;
        _page.SceneObject.SetActive(true);
    }

    public void Dispose() => _w.Dispose();

    private Image Fill => _view.Transform.Find("Bar Fill")!.SceneObject.GetComponent<Image>()!;

    private string Number(string badge) => _view.Transform.Find(badge)!.Find("Text")!.SceneObject.GetComponent<Label>()!.Text;

    [Fact]
    public void Opening_the_play_page_binds_the_bar_to_the_level_empty_between_the_stored_number_and_the_next()
    {
        // Scale and fill start out wrong on purpose, so the check below shows that opening the
        // page resets both.
        _view.Transform.LocalScale = new Vector3(2);
        Fill.FillAmount = 0.8f;

        _page.OnEnter();

        Assert.Equal(("7", "8", 0f, Vector3.One), (Number("Current Level"), Number("Next Level"), Fill.FillAmount, _view.Transform.LocalScale));
        PageWorld.StandAt(_crowd, 0.5f);
        _w.H.Step(120);
        Assert.Equal(0.5f, Fill.FillAmount, 3);

        _page.OnExit();
        // After leaving, the crowd moves on to 0.9 but the bar must keep its 0.5.
        PageWorld.StandAt(_crowd, 0.9f);
        _w.H.Step(120);
        Assert.Equal(0.5f, Fill.FillAmount, 3);
    }

    // Frame length, frames after a single report of 0.5, and the fill reached.
    public static TheoryData<float, int, float> Easing => new()
    {
        { 1f / 60f, 1, 0.5f * 0.125f },
        { 1f / 60f, 8, 0.5f * (1f - MathF.Pow(0.875f, 8)) },
        { 0.1f, 2, 0.5f * (1f - 0.25f * 0.25f) },
        { 0.14f, 1, 0.5f },
        { 0.3f, 1, 0.5f },
    };

    /// <summary>
    /// Each frame closes 7.5 times its length of the gap. At 1/60 s that is 0.125, so one frame
    /// takes the fill from 0 to 0.0625. At 0.1 s it is 0.75, and two frames leave a sixteenth of
    /// the gap. At 0.14 s it would be 1.05, more than the whole gap, so the fill stops at the
    /// target.
    /// </summary>
    [Theory]
    [MemberData(nameof(Easing))]
    public void The_fill_closes_7_5_times_the_frame_time_of_the_gap_each_frame_and_never_overshoots(float frame, int frames, float expected)
    {
        _view.Initialize(_level);
        PageWorld.StandAt(_crowd, 0.5f);
        float last = 0f;
        for (int i = 0; i < frames; i++)
        {
            _w.H.Step(1, frame);
            // The lower bound is the previous fill, so the bar may not slip back either.
            Assert.InRange(Fill.FillAmount, last, 0.5f);
            last = Fill.FillAmount;
        }
        Assert.Equal(expected, Fill.FillAmount, 4);
        _w.H.Step(200);
        Assert.Equal(0.5f, Fill.FillAmount, 4);
    }

    [Fact]
    public void A_report_above_one_gives_a_full_bar()
    {
        _view.Initialize(_level);
        // The target is held to the range of the bar: 1.6 ends at exactly 1.
        PageWorld.StandAt(_crowd, 1.6f);
        _w.H.Step(120);
        Assert.Equal(1f, Fill.FillAmount);
    }

    [Fact]
    public void Reports_made_before_binding_are_not_replayed_and_the_next_one_moves_the_bar()
    {
        PageWorld.StandAt(_crowd, 0.5f);
        _w.H.Step();
        _view.Initialize(_level);
        // The report of 0.5 went out before the view listened, and a crowd standing still brings
        // no new one, so the bar stays empty.
        _w.H.Step(60);
        Assert.Equal(0f, Fill.FillAmount);

        // A small move is enough for a new report, and the fill goes to the whole value, 0.52, not
        // to the 0.02 gained.
        PageWorld.StandAt(_crowd, 0.52f);
        _w.H.Step(120);
        Assert.Equal(0.52f, Fill.FillAmount, 3);
    }

    [Fact]
    public void Unbinding_when_never_bound_or_twice_is_harmless_and_a_rebound_bar_follows_only_its_last_level()
    {
        _view.Dispose();
        (LevelController other, SceneObject otherCrowd) = PageWorld.Level();
        _view.Initialize(other);
        // Binding to a second level must drop the first, so the other crowd's 0.9 has no effect.
        _view.Initialize(_level);
        PageWorld.StandAt(otherCrowd, 0.9f);
        _w.H.Step(60);
        Assert.Equal(0f, Fill.FillAmount);

        // The level starts its progress afresh while bound: unbinding still lets go of the one the bar follows.
        LevelProgress followed = _level.Progress!;
        _level.Initialize(1, _crowd.GetComponent<PlayerController>()!, new LevelConfiguration());
        _view.Dispose();
        _view.Dispose();
        PageWorld.StandAt(_crowd, 0.7f);
        // The replaced progress is no longer the level's own, so the test updates it by hand; a
        // bar still listening to it would move towards 0.7.
        followed.Update();
        _w.H.Step(60);

        Assert.Equal(0f, Fill.FillAmount);
        Assert.Empty(_w.H.LogLines.Messages(LogLevel.Error));
    }
}
