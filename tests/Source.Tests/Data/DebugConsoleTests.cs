/*
 * Drives the debug console as a user would, by key and touch, and checks that its rows change the
 * stored progress. The constructor sets up three temporary level scenes, a harness that lists
 * them, a matching configuration and the console itself. Tests call Open before Tap, which finds a
 * button by its row and presses its centre. Results are read both from the labels, through Value,
 * and from GameData, so a label that lags behind the data is caught.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Harness;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using Framework.Utils.Debug;
using Source.Configuration;
using Source.Data;
using Source.Level;
using Source.State;
using Source.Tests.Fixtures;

namespace Source.Tests.Data;

public sealed class DebugConsoleTests : IDisposable
{
    private readonly TempData _data = new();
    private readonly Harness _h;
    private readonly IDisposable _configuration;
    private readonly DebugConsole _console;

    public DebugConsoleTests()
    {
        // In a string opened with two dollar signs, single braces are plain JSON and doubled ones
        // insert a value. The space between the two closing braces after the Finish reference
        // keeps them from being read as a doubled pair.
        string Level(string name) => _data.Scene(name + ".json", $$"""
            {"name":"{{name}}","objects":[{"name":"{{name}}","components":[{"$type":"LevelController","Start":{"$ref":"s"},"Finish":{"$ref":"f"} }],
              "children":[{"name":"Start","id":"s"},{"name":"Finish","id":"f","position":[0,0,100]}]}]}
            """);
        _h = new Harness(platform: new HeadlessPlatform(), buildList: TempData.Levels(Level("First"), Level("Second"), Level("Third")));
        // Level numbers 1 to 3 follow the order of the scenes above, so level 2 is expected to
        // load Second although its Scene here reads Level2.
        _configuration = GameConfiguration.Use(new GameConfiguration
        {
            Levels = Enumerable.Range(1, 3).Select(n => new LevelConfiguration { Level = n, Scene = $"Level{n}" }).ToList(),
        });
        _console = _h.Spawn("DebugConsole").GetComponent<DebugConsole>()!;
    }

    public void Dispose()
    {
        // Released in the reverse of the order of creation, so the temporary data outlives the
        // harness that uses it.
        _configuration.Dispose();
        _h.Dispose();
        _data.Dispose();
    }

    private Transform Row(string name) => _console.Transform.Find("Panel/Window/Rows/" + name)!;

    private string Value(string row) => Row(row).Find("Value/Text")!.SceneObject.GetComponent<Label>()!.Text;

    private void Tap(string row, string button)
    {
        Vector2 at = Row(row).Find(button)!.SceneObject.GetComponent<UIRect>()!.ScreenRect.Center;
        _h.TouchDown(at);
        // Press and release fall in separate frames, so the interface sees each of them.
        _h.Step();
        _h.TouchUp();
        _h.Step();
    }

    private void Open()
    {
        _h.PressKey(KeyCode.F1);
        _h.Step();
        Assert.True(_console.IsOpen);
    }

    [Fact]
    public void The_console_shows_the_progress_options_and_the_clear_action()
    {
        Assert.IsType<DebugOptions>(_console.Options);
        Assert.Equal(new[] { "LevelIndex", "LevelProgression", "ToggleFpsCounter", "ClearAllData" },
            _console.Transform.Find("Panel/Window/Rows")!.Children.Select(c => c.SceneObject.Name));
        Assert.Equal("Clear All Data", Row("ClearAllData").Find("Button/Label")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.Empty(_h.LogLines.Lines);
    }

    [Fact]
    public void Plus_and_minus_on_the_level_index_make_the_next_start_load_that_level()
    {
        Open();
        Tap("LevelIndex", "Plus");
        Tap("LevelIndex", "Plus");
        Tap("LevelIndex", "Minus");
        Tap("LevelProgression", "Plus");
        // Both values start at 1: the index goes 1, 2, 3, 2 and the progression 1, 2.
        Assert.Equal((2, 2), (GameData.LevelIndex, GameData.LevelProgression));
        Assert.Equal(("2", "2"), (Value("LevelIndex"), Value("LevelProgression")));

        using Catalogue catalogue = Catalogue.In(_h);
        // The game is created after the taps, so its start reads the index they left behind.
        _h.Spawn("Pages/GameCanvas");
        GameController game = Templates.FromJson("Game", """
            {"name":"Game","components":[{"$type":"GameController"},{"$type":"GameSession","_camera":{"$ref":"rig"},"_player":{"$template":"Tests/Crowd"}}],
             "children":[{"template":"CameraRig","id":"rig"}]}
            """).Instantiate<GameController>();

        Assert.True(_h.StepUntil(() => game.Session.Loader.IsLoaded, 5000));
        Assert.Equal(2, game.Session.Loader.Level);
        Assert.Equal("Second", game.Session.Level.SceneObject.Name);
        Assert.Empty(_h.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void Clearing_all_data_deletes_and_saves_every_key_and_the_fields_show_the_fresh_values_at_once()
    {
        // None of these equal the fresh values, so a key that escapes clearing shows up below.
        GameData.LevelIndex = 5;
        GameData.LevelProgression = 7;
        GameData.IsTutorialComplete = true;
        // A key outside the game's own progress, to show that clearing covers more than the
        // GameData values.
        Preferences.SetInt("Other", 3);
        GameData.Save();
        int cleared = 0;
        Action onClear = () => cleared++;
        DebugOptions.Clear += onClear;
        try
        {
            Open();
            Assert.Equal(("5", "7"), (Value("LevelIndex"), Value("LevelProgression")));
            Tap("ClearAllData", "Button");
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test and be called
            // by others.
            DebugOptions.Clear -= onClear;
        }

        Assert.Equal(("1", "1"), (Value("LevelIndex"), Value("LevelProgression")));
        Assert.Equal(1, cleared);
        Assert.True(_h.LogLines.Contains("All data cleared.", LogLevel.Info));
        // Reading the store again shows that the deletion was saved and not just made in memory.
        Preferences.Reload();
        Assert.Equal((1, 1, false), (GameData.LevelIndex, GameData.LevelProgression, GameData.IsTutorialComplete));
        Assert.False(Preferences.HasKey("Other"));
    }
}
