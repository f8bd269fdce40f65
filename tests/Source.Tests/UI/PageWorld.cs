using System.Numerics;
using _Game.Scripts.Source.Actors;
using Engine.Core;
using Engine.Desktop;
using Engine.Harness;
using Framework.UI;
using Framework.UI.Structure.Base;
using Source.Data;
using Source.Level;
using Source.Tests.Fixtures;

namespace Source.Tests.UI;

/// <summary>The game's canvas and pages in a headless world, with a stand-in game flow and levels to measure.</summary>
internal sealed class PageWorld : IDisposable
{
    /// <summary>Where the big bottom control of the start and end pages sits on the 1080 × 1920 screen.</summary>
    public static readonly Vector2 BottomButton = new(540, 400);

    private readonly TempData _data = new();
    private readonly Catalogue _catalogue;

    public PageWorld(int levelProgression = 1, SystemLanguage language = SystemLanguage.English)
    {
        H = new Harness(platform: new HeadlessPlatform());
        _catalogue = Catalogue.In(H, language);
        GameData.LevelProgression = levelProgression;
        Flow = new FakeFlow();
        Navigation = H.Spawn("Pages/GameCanvas").GetComponentInChildren<NavigationManager>()!;
    }

    public Harness H { get; }

    public FakeFlow Flow { get; }

    public NavigationManager Navigation { get; }

    /// <summary>Opens a page through the navigation and returns it once it is the current one.</summary>
    public T Open<T>() where T : Screen
    {
        Navigation.OpenScreen<T>();
        Assert.True(H.StepUntil(() => Navigation.CurrentScreen is T, 120));
        return (T)Navigation.CurrentScreen!;
    }

    public void Tap(Vector2 at)
    {
        H.TouchDown(at);
        H.Step();
        H.TouchUp();
        H.Step();
    }

    /// <summary>A level 100 units long whose crowd stands at <see cref="Crowd"/>; only measured, its crowd's own hooks never run.</summary>
    public static (LevelController Level, SceneObject Crowd) Level(int index = 1)
    {
        LevelController level = Templates.FromJson("Level", """
            {"name":"Level","components":[{"$type":"LevelController","Start":{"$ref":"s"},"Finish":{"$ref":"f"}}],
             "children":[{"name":"Start","id":"s"},{"name":"Finish","id":"f","position":[0,0,100]}]}
            """).Instantiate().GetComponent<LevelController>()!;
        var crowd = new SceneObject("Crowd");
        crowd.SetActive(false);
        level.Initialize(index, crowd.AddComponent<PlayerController>(), new LevelConfiguration { Level = index, Scene = "Level" });
        level.Activate(true);
        return (level, crowd);
    }

    public static void StandAt(SceneObject crowd, float fraction) => crowd.Transform.Position = new Vector3(0, 0, 100 * fraction);

    public void Dispose()
    {
        Flow.Dispose();
        H.Dispose();
        _catalogue.Dispose();
        _data.Dispose();
    }
}
