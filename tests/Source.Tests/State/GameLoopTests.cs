/*
 * Plays levels from start page to end page in the main scene and checks what is kept: progress,
 * analytics lines and lent characters. Boot starts a harness on a build list, and PlayOneLevel
 * takes the running game through one round and back to the start state. TempData points the
 * preferences and analytics at a folder of the test's own, and it outlives the harness, so a test
 * can dispose the harness and boot another on the same saved data. The game is reached through
 * static members, so these tests rely on one harness running at a time.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Harness;
using Engine.Storage;
using Framework.Spawn;
using Framework.UI;
using Source.Data;
using Source.Spawn;
using Source.State;
using Source.Tests.Fixtures;
using Source.UI.Pages;

namespace Source.Tests.State;

/// <summary>Whole levels played in the main scene: pages, loading, the crowd held forward, and back to the start.</summary>
public sealed class GameLoopTests : IDisposable
{
    private readonly TempData _data = new();
    private Harness _h;

    /// <summary>
    /// The field initializer of _data has already run here, so the game boots with its preferences
    /// in the temporary folder.
    /// </summary>
    public GameLoopTests() => _h = Boot();

    public void Dispose()
    {
        _h.Dispose();
        _data.Dispose();
    }

    private static Harness Boot(params string[] levels)
    {
        // With no arguments the list is Level1.json to Level5.json, which puts each level at the
        // index of its number, after Main.json at 0.
        if (levels.Length == 0)
            levels = Enumerable.Range(1, 5).Select(n => $"Level{n}.json").ToArray();
        var h = new Harness(loadMainScene: true, buildList: new BuildList(new[] { "Main.json" }.Concat(levels)));
        h.Step();
        return h;
    }

    private GameController Game => GameController.Instance;

    /// <summary>
    /// Counts the characters currently out of their pools; it must be back at 0 whenever a round
    /// has ended.
    /// </summary>
    private int Lent => _h.World.FindAll<Spawner>().Where(s => s.SceneObject.Name == "Characters").Sum(s => s.Count);

    /// <summary>Presses play once the start page allows it, holds the finger on the screen until the level ends, and waits for the next start.</summary>
    private (int Level, GameState Result) PlayOneLevel()
    {
        Assert.True(_h.StepUntil(() => Game.State == GameState.Start && Game.Session.Loader.IsLoaded, 5000), "the level never loaded");
        Assert.IsType<StartPage>(NavigationManager.Instance.CurrentScreen);
        _h.StepSeconds(1f);
        // Read before play, because the loader moves on to the next level before this method
        // returns.
        int level = Game.Session.Loader.Level;
        _h.World.FindFirst<StartPage>()!.Play();
        Assert.Equal(GameState.Play, Game.State);

        Vector2 centre = new(_h.Platform.ScreenWidth / 2f, _h.Platform.ScreenHeight / 3f);
        _h.TouchDown(centre);
        bool ended = _h.StepUntil(() => Game.State != GameState.Play, 60 * 60);
        _h.TouchUp();
        Assert.True(ended, $"level {level} never ended");
        // Kept now, since the state goes back to Start before the method ends. The result also
        // decides which end page has to appear.
        GameState result = Game.State;
        Type page = result == GameState.Success ? typeof(SuccessPage) : typeof(FailurePage);
        Assert.True(_h.StepUntil(() => NavigationManager.Instance.CurrentScreen?.GetType() == page, 30), $"no {page.Name} after level {level}");

        Assert.True(_h.StepUntil(() => Game.State == GameState.Start, 60 * 10), "the end page never led back to the start");
        Assert.Equal(0, Lent);
        // The level just played is gone; at most the next one is coming in.
        Assert.True(_h.World.Scenes.Count(s => s.BuildIndex > 0) <= 1);
        return (level, result);
    }

    [Fact]
    public void Won_levels_loop_through_the_list_skipping_the_tutorial_and_the_progress_survives_a_restart()
    {
        var played = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            (int level, GameState result) = PlayOneLevel();
            Assert.Equal(GameState.Success, result);
            played.Add(level);
        }

        // After level 5 the list starts again at 2, not 1, as level 1 is the tutorial. Progression
        // still counts each win: from 1, seven wins lead to 8.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 2, 3 }, played);
        Assert.Equal(8, GameData.LevelProgression);
        Assert.Empty(_h.LogLines.Messages(LogLevel.Error));
        string[] lines = File.ReadAllLines(_data.AnalyticsFile);
        // Each round writes two lines, one as play starts and one as it ends: 7 x 2 = 14, the last
        // being the end of level 3.
        Assert.Equal(14, lines.Length);
        using (JsonDocument last = JsonDocument.Parse(lines[^1]))
        {
            Assert.Equal("finished", last.RootElement.GetProperty("event").GetString());
            Assert.Equal("3", last.RootElement.GetProperty("level").GetString());
            Assert.True(last.RootElement.GetProperty("success").GetBoolean());
        }

        int index = GameData.LevelIndex;
        _h.Dispose();
        // Reload drops the values held in memory, so the second boot can only know what was saved
        // to the file. Level 4 follows the 3 played last.
        Preferences.Reload();
        _h = Boot();
        Assert.True(_h.StepUntil(() => Game.Session.Loader.IsLoaded, 5000));
        Assert.Equal(index, GameData.LevelIndex);
        Assert.Equal(4, Game.Session.Loader.Level);
    }

    [Fact]
    public void A_lost_level_is_played_again_with_the_progress_kept_and_reported_as_a_failure()
    {
        // The DestroyZone lies across the middle of the road at z 8, where a crowd held at the
        // centre of the screen must run into it, well before the finish at 40.
        string pit = _data.Scene("Pit.json", """
            {"name":"Pit","objects":[
              {"name":"Level","components":[{"$type":"LevelController","Start":{"$ref":"s"},"Finish":{"$ref":"f"},"Elements":{"$ref":"e"}}],
               "children":[{"name":"Start","id":"s"},{"name":"Finish","id":"f","position":[0,0,40]},
                 {"name":"Elements","id":"e","children":[{"template":"DestroyZone","position":[0,0,8],"scale":[3,1,1]}]}]},
              {"name":"Road","layer":"Ground","position":[0,-0.25,20],"components":[{"$type":"BoxCollider","_size":[8,0.5,80]}]}]}
            """);
        var configuration = new Source.Configuration.GameConfiguration
        {
            Game = Source.Configuration.GameConfiguration.GameSettings,
            Player = Source.Configuration.GameConfiguration.PlayerSettings,
            Enemy = Source.Configuration.GameConfiguration.EnemySettings,
            Levels = { new Source.Level.LevelConfiguration { Level = 1, Scene = "Pit" } },
        };
        // The harness from the constructor is disposed first, and the configuration is put in
        // place before the new boot, so that level 1 is the pit from the start.
        _h.Dispose();
        using IDisposable use = Source.Configuration.GameConfiguration.Use(configuration);
        _h = Boot(pit);

        (int first, GameState lost) = PlayOneLevel();

        Assert.Equal((1, GameState.Failure), (first, lost));
        Assert.Equal(1, Game.Session.Loader.Level);
        Assert.Equal((1, 1), (GameData.LevelIndex, GameData.LevelProgression));
        Assert.Contains("\"success\":false", File.ReadAllLines(_data.AnalyticsFile)[^1], StringComparison.Ordinal);

        Assert.True(_h.StepUntil(() => Game.Session.Loader.IsLoaded, 5000));
        // A 7 and a lower-case "play" name no state and must leave the game at Start. The two
        // requests after them both ask for play, yet only one start is recorded: two lines from
        // the lost round and one more make 3.
        Game.SetState(7);
        Game.SetState("play");
        Assert.Equal(GameState.Start, Game.State);
        Game.SetState("1");
        Game.SetState(GameState.Play);
        _h.Step();
        Assert.Equal(GameState.Play, Game.State);
        Assert.Equal(3, File.ReadAllLines(_data.AnalyticsFile).Length);
        Assert.Empty(_h.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void Leaving_the_window_during_play_saves_the_progress_store()
    {
        Assert.True(_h.StepUntil(() => Game.Session.Loader.IsLoaded, 5000));
        // Set in memory only. The pause has to write it out, because Reload then reads the file
        // again and an unsaved 4 would be lost.
        GameData.LevelIndex = 4;
        _h.World.SendApplicationPause(true);
        Preferences.Reload();
        Assert.Equal(4, GameData.LevelIndex);
    }

    [Fact]
    public void In_play_the_counter_shows_the_crowd_size_and_faces_the_game_camera()
    {
        Assert.True(_h.StepUntil(() => Game.Session.Loader.IsLoaded, 5000));
        _h.StepSeconds(1f);
        _h.World.FindFirst<StartPage>()!.Play();
        _h.TouchDown(new Vector2(_h.Platform.ScreenWidth / 2f, _h.Platform.ScreenHeight / 3f));
        _h.StepSeconds(1.5f);

        _Game.Scripts.Source.Elements.Counter counter = Game.Session.Player.Counter!;
        Vector3 eye = Game.Session.Camera.Camera!.Transform.Position;
        Assert.Equal(Game.Session.Player.Characters.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.Text);
        // Both vectors have length 1, so a dot product above 0.999 means the counter faces the
        // camera to within about 2.6 degrees.
        Assert.True(Vector3.Dot(counter.Transform.Forward, Vector3.Normalize(eye - counter.Transform.Position)) > 0.999f);
    }
}
