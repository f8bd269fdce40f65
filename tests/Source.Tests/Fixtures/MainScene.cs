using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Engine.Storage;
using Engine.UI;
using Framework.UI;
using Framework.UI.Structure.Base;
using Source.State;
using Source.UI.Pages;

namespace Source.Tests.Fixtures;

/// <summary>
/// The game's main scene with the game's five levels, headless, in a data folder and a language of the test's own;
/// played through its pages as a player would, by taps on their controls.
/// </summary>
internal sealed class MainScene : IDisposable
{
    private readonly TempData _data;
    private readonly Catalogue _catalogue;

    public MainScene(SystemLanguage language = SystemLanguage.English, Action? beforeBoot = null)
    {
        _data = new TempData();
        _catalogue = new Catalogue(language);
        beforeBoot?.Invoke();
        H = Boot();
    }

    public Harness H { get; private set; }

    public TempData Data => _data;

    public GameController Game => GameController.Instance;

    public Screen? Current => NavigationManager.Instance.CurrentScreen;

    /// <summary>Runs until the start page's play control takes taps.</summary>
    public StartPage WaitForStart()
    {
        Assert.True(H.StepUntil(() => Game.State == GameState.Start && Game.Session.Loader.IsLoaded && Current is StartPage page
            && page.Transform.Find("Play Button")!.SceneObject.GetComponent<Button>()!.IsInteractable(), 5000), "the start page never let play be tapped");
        return (StartPage)Current!;
    }

    /// <summary>Taps the start page's play control and runs until the play page is shown.</summary>
    public PlayPage Play()
    {
        Tap(WaitForStart().Transform.Find("Play Button")!);
        Assert.Equal(GameState.Play, Game.State);
        Assert.True(H.StepUntil(() => Current is PlayPage, 120), "no play page");
        return (PlayPage)Current!;
    }

    /// <summary>Presses and lifts a finger on the middle of a control.</summary>
    public void Tap(Transform control)
    {
        H.TouchDown(control.SceneObject.GetComponent<UIRect>()!.ScreenRect.Center);
        H.Step();
        H.TouchUp();
        H.Step();
    }

    /// <summary>Closes the program and starts it again on the same data folder.</summary>
    public void Restart()
    {
        H.Dispose();
        Preferences.Reload();
        H = Boot();
    }

    private static Harness Boot()
    {
        var h = new Harness(loadMainScene: true, buildList: new BuildList(new[] { "Main.json" }.Concat(Enumerable.Range(1, 5).Select(n => $"Level{n}.json"))));
        h.Step();
        return h;
    }

    public static string Text(Transform label) => label.SceneObject.GetComponent<Label>()!.Text;

    public Vector3 CrowdPosition => Game.Session.Player.Transform.Position;

    public void Dispose()
    {
        H.Dispose();
        _catalogue.Dispose();
        _data.Dispose();
    }
}
