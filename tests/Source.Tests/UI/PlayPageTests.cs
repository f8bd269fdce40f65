/*
 * Checks when a play page shows its gesture hint and how long it keeps handlers on the input
 * controller. Pages are built straight from JSON without the navigation, so the tests call OnEnter
 * and OnExit themselves and step the world in between. The constructor gives the fake flow a level
 * before a page is made. Touches go in through the harness, and the handlers are counted by
 * reflection, which reveals a late subscription as well as one left behind.
 */
using System.Reflection;
using Engine.Core;
using Engine.UI;
using Framework.Input;
using Source.UI.Pages;

namespace Source.Tests.UI;

public sealed class PlayPageTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so this has to stay above the input controller: the
    /// harness is then up before that object is created.
    /// </summary>
    private readonly PageWorld _w = new(levelProgression: 4);
    private InputController _input = NewInput();

    public PlayPageTests() => _w.Flow.Level = PageWorld.Level().Level;

    public void Dispose() => _w.Dispose();

    private static InputController NewInput() => new SceneObject("Input").AddComponent<InputController>();

    private static PlayPage Page(TutorialType type) => Templates.FromJson("Play",
        "{\"template\":\"Pages/PlayPage\",\"set\":{\"PlayPage\":{\"_tutorialType\":\"" + type + "\"}}}").Instantiate().GetComponent<PlayPage>()!;

    private static CanvasGroup Hint(PlayPage page) => page.Transform.Find("Tutorial")!.SceneObject.GetComponent<CanvasGroup>()!;

    // Handlers on the controller's three gesture events: what a page left behind would still be called through.
    private static int Listeners(InputController input) =>
        new[] { "TouchDown", "Drag", "TouchUp" }
            .Select(name => typeof(InputController).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(input) as Delegate)
            .Sum(d => d?.GetInvocationList().Length ?? 0);

    private void Press(int frames = 1)
    {
        _w.H.TouchDown(new System.Numerics.Vector2(300, 300));
        _w.H.Step(frames);
    }

    private void Lift(int frames = 1)
    {
        _w.H.TouchUp();
        _w.H.Step(frames);
    }

    [Theory]
    [InlineData(TutorialType.Touch)]
    [InlineData(TutorialType.Drag)]
    [InlineData(TutorialType.Release)]
    public void The_hint_fades_in_after_half_a_second_and_goes_for_good_once_its_gesture_is_made(TutorialType type)
    {
        PlayPage page = Page(type);
        page.OnEnter();
        CanvasGroup hint = Hint(page);
        Assert.Equal("Level 4", page.Transform.Find("Level Badge")!.Find("Text")!.SceneObject.GetComponent<Label>()!.Text);

        // The early press and lift end well before half a second, when nothing is subscribed yet,
        // so they must not count as the gesture. Another 0.7 s takes the page past the delay and
        // the fade, with one handler on one of the three events.
        _w.H.StepSeconds(0.2f);
        Press();
        Lift();
        Assert.Equal(0, Listeners(_input));
        _w.H.StepSeconds(0.7f);
        Assert.Equal((1f, true, 1), (hint.Alpha, hint.SceneObject.ActiveSelf, Listeners(_input)));

        // A finger goes down and stays there, well past the fade.
        Press(2);
        // Two steps with the finger down are enough to start the fade for Touch and Drag, while
        // the Release hint stays fully opaque.
        Assert.Equal(type != TutorialType.Release, hint.Alpha < 1f);
        _w.H.StepSeconds(0.5f);
        // With the finger still down, just the Release hint is left; the others have faded and
        // switched their object off.
        Assert.Equal(type == TutorialType.Release, hint.SceneObject.ActiveSelf);
        Lift(4);
        Assert.True(hint.Alpha < 1f || !hint.SceneObject.ActiveSelf);
        _w.H.StepSeconds(0.5f);
        Assert.False(hint.SceneObject.ActiveSelf);

        // The second visit uses the same page object, so it shows that the gesture made earlier is
        // remembered: no handler is added and the hint stays off.
        page.OnExit();
        Assert.Equal(0, Listeners(_input));
        _w.H.StepSeconds(1f);
        page.OnEnter();
        _w.H.StepSeconds(1f);
        Press(2);
        Assert.Equal((false, 0), (hint.SceneObject.ActiveSelf, Listeners(_input)));
    }

    [Fact]
    public void Without_a_gesture_the_hint_object_is_off_on_every_visit()
    {
        PlayPage page = Page(TutorialType.None);
        page.OnEnter();
        Assert.False(Hint(page).SceneObject.ActiveSelf);
        // Switched on by hand so that the next OnEnter has to switch it off itself, rather than
        // finding it off from the first visit.
        Hint(page).SceneObject.SetActive(true);
        page.OnExit();
        _w.H.StepSeconds(1f);

        page.OnEnter();
        _w.H.StepSeconds(1f);
        Assert.Equal((false, 0), (Hint(page).SceneObject.ActiveSelf, Listeners(_input)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_page_left_within_half_a_second_still_subscribes_once_and_that_ends_with_its_next_exit_or_its_destruction(bool cached)
    {
        PlayPage page = Page(TutorialType.Touch);
        page.OnEnter();
        // The exit comes at 0.35 s, before the half-second delay is over. By 1 s the page is
        // inactive, yet the delayed subscription has gone through, hence the count of one.
        _w.H.StepSeconds(0.35f);
        page.OnExit();
        _w.H.StepSeconds(0.65f);
        Assert.False(page.SceneObject.ActiveSelf);
        Assert.Equal(1, Listeners(_input));

        if (cached)
        {
            // Entering again must not add a second handler to the one already held, so the count
            // stays at one until this visit's exit.
            page.OnEnter();
            _w.H.StepSeconds(1f);
            Assert.Equal(1, Listeners(_input));
            page.OnExit();
        }
        else
            EngineObject.Destroy(page.SceneObject);
        _w.H.Step();
        Assert.Equal(0, Listeners(_input));
        // A handler left behind would be called by this touch, and an error it caused would show
        // in the log.
        Press();
        Lift();
        Assert.Empty(_w.H.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_kept_page_follows_the_input_controller_that_replaced_the_one_it_first_found()
    {
        PlayPage page = Page(TutorialType.Touch);
        page.OnEnter();
        page.OnExit();
        _w.H.StepSeconds(1f);
        // The first controller is destroyed, with a step run, before its successor exists, so the
        // page cannot go on using the one from its first visit.
        EngineObject.Destroy(_input.SceneObject);
        _w.H.Step();
        _input = NewInput();

        page.OnEnter();
        _w.H.StepSeconds(1f);
        Assert.Equal(1, Listeners(_input));
        // Counting the handler is not enough: the press shows that the new controller really
        // drives the hint.
        Press();
        _w.H.StepSeconds(0.5f);

        Assert.False(Hint(page).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_an_input_controller_the_hint_never_shows_and_says_why()
    {
        // Removes the controller made by the field initializer, so the page finds none when its
        // delay has passed.
        EngineObject.Destroy(_input.SceneObject);
        _w.H.Step();
        PlayPage page = Page(TutorialType.Touch);
        page.OnEnter();
        _w.H.StepSeconds(1f);

        Assert.Equal(0f, Hint(page).Alpha);
        Assert.True(_w.H.LogLines.Contains("found no active InputController", LogLevel.Error));
    }
}
