/*
 * Drives a booted main scene step by step through key presses and taps, and checks the game state,
 * the time scale and the stored progress after each pause action. Each test gets a scene of its
 * own, with its progress set before boot so that the level is loaded from it. Keys are followed by
 * a single step, while taps on the popup first wait for it to settle. The popup is looked up in
 * the world on each use, so null means it is gone.
 */
using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Source.Data;
using Source.State;
using Source.Tests.Fixtures;
using Source.UI.Pages;
using Source.UI.Pause;

namespace Source.Tests.UI;

/// <summary>The pause menu in the main scene: Escape, the popup's controls, and what they leave of the level and the progress.</summary>
public sealed class PauseMenuTests : IDisposable
{
    // A player some way into the game, on a level that is not the tutorial.
    private readonly MainScene _game = new(beforeBoot: () =>
    {
        // Index and progression differ on purpose: with 3 and 7, the restart test can tell a
        // repeated level from one picked by progression, and would notice either value moving.
        GameData.LevelIndex = 3;
        GameData.LevelProgression = 7;
        GameData.IsTutorialComplete = true;
    });

    public void Dispose() => _game.Dispose();

    private PausePopup? Popup => _game.H.World.FindFirst<PausePopup>();

    private void Press(KeyCode key)
    {
        _game.H.PressKey(key);
        _game.H.Step();
    }

    private void Click(string button)
    {
        // A missing popup fails this pattern just as a moving one does, so the tap below has a
        // popup to search.
        Assert.True(_game.H.StepUntil(() => Popup is { IsInTransition: false }, 60), "the pause popup never settled");
        _game.Tap(Popup!.Transform.Find("Panel/" + button)!);
    }

    [Fact]
    public void Escape_during_play_stops_time_under_the_popup_and_escape_or_resume_lets_it_run_on()
    {
        _game.Play();
        _game.H.TouchDown(new(540, 600));
        _game.H.StepSeconds(0.5f);
        _game.H.TouchUp();

        // Both ways of resuming run in one scene, so the second round also shows that pausing
        // works again after a resume.
        foreach (Action resume in new Action[] { () => Press(KeyCode.Escape), () => Click("Resume Button") })
        {
            Press(KeyCode.Escape);
            // The position is read after the pausing step, so exact equality a second later means
            // the crowd did not move at all. In that same second the popup must reach full alpha
            // although the time scale is 0.
            float z = _game.CrowdPosition.Z;
            _game.H.StepSeconds(1f);
            Assert.Equal((true, 0f, z), (PauseMenu.Instance.IsPaused, Time.TimeScale, _game.CrowdPosition.Z));
            Assert.NotNull(Popup);
            Assert.Equal(1f, Popup!.GetComponent<Engine.UI.CanvasGroup>()!.Alpha);

            resume();
            Assert.Equal((false, 1f), (PauseMenu.Instance.IsPaused, Time.TimeScale));
            Assert.True(_game.H.StepUntil(() => Popup is null, 60), "the popup stayed");
            Assert.Equal(GameState.Play, _game.Game.State);
        }
        Assert.Empty(_game.H.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void Escape_does_nothing_outside_play_nor_while_the_debug_console_takes_it()
    {
        _game.WaitForStart();
        Press(KeyCode.Escape);
        Assert.Equal((false, 1f), (PauseMenu.Instance.IsPaused, Time.TimeScale));

        _game.Play();
        Press(KeyCode.F1);
        Press(KeyCode.Escape);
        Assert.Equal((false, 1f), (PauseMenu.Instance.IsPaused, Time.TimeScale));
        // Five more steps would expose a popup that opens a little late.
        _game.H.Step(5);
        Assert.Null(Popup);
    }

    [Fact]
    public void Restart_plays_the_same_level_again_through_a_lost_level_and_keeps_the_progress()
    {
        _game.Play();
        Assert.Equal(3, _game.Game.Session.Loader.Level);
        _game.H.StepSeconds(1f);
        Press(KeyCode.Escape);

        Click("Restart Button");

        Assert.Equal((false, 1f, GameState.Failure), (PauseMenu.Instance.IsPaused, Time.TimeScale, _game.Game.State));
        // The failure page leaves at once instead of after its own delay.
        Assert.True(_game.H.StepUntil(() => _game.Game.State == GameState.Start, 90), "no new start within a second and a half");
        _game.WaitForStart();
        Assert.Equal((3, 3, 7), (_game.Game.Session.Loader.Level, GameData.LevelIndex, GameData.LevelProgression));
        // Reading the store again makes the next check cover what was saved, not just what is in
        // memory.
        Preferences.Reload();
        Assert.Equal((3, 7), (GameData.LevelIndex, GameData.LevelProgression));
        Assert.Contains("\"success\":false", File.ReadAllLines(_game.Data.AnalyticsFile)[^1], StringComparison.Ordinal);
        Assert.Empty(_game.H.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void Quit_saves_and_asks_the_program_to_stop()
    {
        _game.Play();
        // The new value differs from the 7 set before boot, so finding 9 after the reload shows
        // that this change reached the store.
        GameData.LevelProgression = 9;
        Press(KeyCode.Escape);

        Click("Quit Button");

        Assert.True(_game.H.World.QuitRequested);
        Preferences.Reload();
        Assert.Equal(9, GameData.LevelProgression);
    }

    [Fact]
    public void Leaving_the_window_during_play_pauses_it()
    {
        _game.Play();
        _game.H.World.SendApplicationPause(true);
        _game.H.Step();
        Assert.Equal((true, 0f), (PauseMenu.Instance.IsPaused, Time.TimeScale));
        Assert.NotNull(Popup);
    }
}
