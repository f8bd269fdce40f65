/*
 * Tests how pages and game flow meet. The first test builds the real canvas and game controller
 * with an empty configuration, so no level can load, and looks at the waiting start page. The
 * second uses PageWorld, whose fake flow lets the test decide when the level is loaded and which
 * page answers a state request, and follows start, play, success and start again. Cover measures
 * how much of the scene a page hides.
 */
using Engine.Core;
using Engine.Desktop;
using Engine.Harness;
using Engine.UI;
using Framework.Input;
using Framework.UI;
using Framework.UI.Structure.Base;
using Source.Configuration;
using Source.Data;
using Source.Level;
using Source.State;
using Source.Tests.Fixtures;
using Source.UI.Pages;

namespace Source.Tests.UI;

public sealed class GamePagesTests
{
    [Fact]
    public void The_game_opens_its_start_page_once_at_start_covered_and_waiting_while_no_level_can_load()
    {
        using var data = new TempData();
        using var h = new Harness(platform: new HeadlessPlatform());
        using Catalogue catalogue = Catalogue.In(h);
        using IDisposable noLevels = GameConfiguration.Use(new GameConfiguration());
        NavigationManager navigation = h.Spawn("Pages/GameCanvas").GetComponentInChildren<NavigationManager>()!;
        Templates.FromJson("Game", """
            {"name":"Game","components":[{"$type":"GameController"},
              {"$type":"GameSession","_camera":{"$ref":"camera"},"_player":{"$template":"Tests/Crowd"}}],
             "children":[{"name":"Camera","id":"camera","components":[{"$type":"CameraController"}]}]}
            """).Instantiate();

        h.StepSeconds(2f);

        StartPage page = Assert.IsType<StartPage>(navigation.CurrentScreen);
        // The page's parent holds this page and nothing else, so a second opening that added
        // another copy would show up here.
        Assert.Single(page.Transform.Parent!.Children);
        CanvasGroup overlay = page.Transform.Find("Overlay")!.SceneObject.GetComponent<CanvasGroup>()!;
        // Even after two seconds the overlay is opaque and catches input, because the level it
        // waits for never arrives.
        Assert.Equal((1f, true), (overlay.Alpha, overlay.BlocksRaycasts));
        Assert.False(page.Transform.Find("Play Button")!.SceneObject.GetComponent<Button>()!.IsInteractable());
        Assert.Equal("Level 1", page.Transform.Find("Level Badge")!.Find("Text")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.Empty(h.LogLines.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The page's own alpha and its overlay's alpha multiply: a page at 0.5 with a full overlay
    /// covers 0.5. An inactive page covers nothing, whatever its alphas say.
    /// </summary>
    private static float Cover(Screen page) =>
        page.SceneObject.ActiveInHierarchy
            ? page.GetComponent<CanvasGroup>()!.Alpha * page.Transform.Find("Overlay")!.SceneObject.GetComponent<CanvasGroup>()!.Alpha
            : 0f;

    [Fact]
    public void Round_the_loop_the_pages_hand_over_under_a_cover_that_never_lets_the_unloading_scene_show()
    {
        using var w = new PageWorld(levelProgression: 1);
        (LevelController level, _) = PageWorld.Level();
        w.Flow.Level = level;
        w.Flow.IsLoaded = true;
        new SceneObject("Input").AddComponent<InputController>();
        // Takes the controller's part: the pages only ask for a state, and this opens the page
        // that belongs to it. Without it the play control and the end of the success page would
        // lead nowhere.
        w.Flow.StateChanged = state =>
        {
            if (state == GameState.Play)
                w.Navigation.OpenScreen<PlayPage>();
            else if (state == GameState.Start)
                w.Navigation.OpenScreen<StartPage>();
        };
        StartPage start = w.Open<StartPage>();
        w.H.StepSeconds(1f);
        w.Tap(PageWorld.BottomButton);
        PlayPage play = Assert.IsType<PlayPage>(w.Navigation.CurrentScreen);
        w.H.StepSeconds(2f);

        // The progression goes from 1 to 2 before the success page opens, which is why the start
        // page reads Level 2 at the end.
        GameData.IncreaseLevel(true);
        SuccessPage success = w.Open<SuccessPage>();
        Assert.False(play.SceneObject.ActiveSelf);
        // Nothing is tapped here: the success page has to dispose of the level by itself within
        // 400 frames.
        Assert.True(w.H.StepUntil(() => w.Flow.Disposals == 1, 400));
        w.Flow.IsLoaded = false;
        for (int frame = 0; frame < 30; frame++)
        {
            w.H.Step();
            // The greater of the two covers must be full in each frame. A sum would not do, since
            // two half-transparent pages still let the scene show through.
            Assert.Equal(1f, MathF.Max(Cover(success), Cover(start)));
        }

        // The start page opened at the beginning is used again, not a new copy.
        Assert.Same(start, w.Navigation.CurrentScreen);
        Assert.False(success.SceneObject.ActiveSelf);
        w.Flow.IsLoaded = true;
        w.H.StepSeconds(2f);
        Assert.Equal(0f, Cover(start));
        Assert.Equal("Level 2", start.Transform.Find("Level Badge")!.Find("Text")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.Empty(w.H.LogLines.Messages(LogLevel.Error));
    }
}
