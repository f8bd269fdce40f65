/*
 * Drives the debug console, the frame counter, the sound switch and the language through a whole
 * main scene, with key presses and taps as the only input during play. Each test gets a fresh
 * scene from the field initializer, and Dispose ends whichever scene the field holds last. The
 * helpers go through that field on each call, so they keep working when a test puts another scene
 * there. Results are read from the scene objects, the stored data and the error log.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using Framework.Audio;
using Framework.Utils.Debug;
using Source.Data;
using Source.State;
using Source.Tests.Fixtures;
using Source.UI.Pages;
using Source.UI.Pause;
using Source.UI.Settings;

namespace Source.Tests.State;

/// <summary>The game's tools in its own flow: the debug console, the frame counter, the music and the language.</summary>
public sealed class GameToolsTests : IDisposable
{
    private MainScene _game = new();

    public void Dispose() => _game.Dispose();

    private Engine.Harness.Harness H => _game.H;

    /// <summary>
    /// One frame passes after the press, so code that reads the keys per frame has seen it before
    /// the test goes on.
    /// </summary>
    private void Press(KeyCode key)
    {
        H.PressKey(key);
        H.Step();
    }

    private Transform Console(string path) => H.World.FindFirst<DebugConsole>()!.Transform.Find("Panel/Window/Rows/" + path)!;

    /// <summary>
    /// The pattern fails both while no popup exists and while it is still moving, so the wait of at
    /// most 60 frames ends only with a popup that has settled.
    /// </summary>
    private PausePopup Pause()
    {
        Press(KeyCode.Escape);
        Assert.True(H.StepUntil(() => H.World.FindFirst<PausePopup>() is { IsInTransition: false }, 60), "no pause popup");
        return H.World.FindFirst<PausePopup>()!;
    }

    private static Transform Find(Behaviour root, string path) => root.Transform.Find(path) ?? throw new InvalidOperationException($"no {path} under {root.Name}");

    [Fact]
    public void The_debug_console_changes_the_level_that_the_next_start_loads()
    {
        _game.WaitForStart();
        Press(KeyCode.F1);
        _game.Tap(Console("LevelIndex/Plus"));
        _game.Tap(Console("LevelIndex/Plus"));
        Press(KeyCode.F1);
        // The stored index is already 3 while the loader still holds level 1: the console changes
        // what comes next, not the running level.
        Assert.Equal((3, 1), (GameData.LevelIndex, _game.Game.Session.Loader.Level));

        _game.Play();
        _game.Tap(Find(Pause(), "Panel/Restart Button"));

        Assert.True(H.StepUntil(() => _game.Game.State == GameState.Start, 120));
        _game.WaitForStart();
        Assert.Equal(3, _game.Game.Session.Loader.Level);
        Assert.Empty(H.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_frame_counter_shows_when_asked_for_in_the_debug_console_and_hides_again()
    {
        FPSCounter counter = H.World.FindFirst<FPSCounter>()!;
        Assert.False(counter.Output!.SceneObject.ActiveSelf);

        Press(KeyCode.F1);
        _game.Tap(Console("ToggleFpsCounter/Button"));
        H.StepSeconds(2.1f);
        Assert.True(counter.Output.SceneObject.ActiveInHierarchy);
        Assert.InRange(counter.CurrentFps, 59, 60);
        Assert.Equal($"{counter.CurrentFps} FPS", counter.Output.Text);

        _game.Tap(Console("ToggleFpsCounter/Button"));
        Assert.False(counter.Output.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Music_plays_and_can_be_muted_from_the_pause_menu_and_the_choice_outlives_the_program()
    {
        // Looked up anew at each call, so it still finds the source after the restart below.
        // Single also fails the test if two sources hold a clip at once.
        AudioSource Music() => H.World.FindFirst<MusicPlayer>()!.GetComponentsInChildren<AudioSource>().Single(s => s.Clip is not null);
        AudioPlayer sounds = H.World.FindAll<AudioPlayer>().Single(p => p.SceneObject.Name == "Sounds");
        H.StepSeconds(2f);
        Assert.Equal(("Music", true, false), (Music().Clip!.Name, Music().IsPlaying, Music().Mute));
        Assert.True(Music().Volume > 0.9f);

        _game.Play();
        Transform sound = Find(Pause(), "Panel/Sound Button");
        Assert.Equal("SOUND ON", MainScene.Text(sound.Find("Text")!));
        _game.Tap(sound);
        H.Step();
        // Muting does not stop the music: it goes on playing with Mute set, while the other sounds
        // are silenced through their volume.
        Assert.Equal(("SOUND OFF", true, true, 0f), (MainScene.Text(sound.Find("Text")!), Music().IsPlaying, Music().Mute, sounds.Volume));

        _game.Restart();
        // The fallback of 1 differs from the expected 0, so a choice that was never stored fails
        // here.
        Assert.Equal(0, Preferences.GetInt(SoundSwitch.SoundKey, 1));
        H.StepSeconds(1f);
        Assert.Equal((true, true), (Music().IsPlaying, Music().Mute));

        _game.Play();
        sound = Find(Pause(), "Panel/Sound Button");
        Assert.Equal("SOUND OFF", MainScene.Text(sound.Find("Text")!));
        _game.Tap(sound);
        H.Step();
        Assert.Equal((false, 1f), (Music().Mute, H.World.FindAll<AudioPlayer>().Single(p => p.SceneObject.Name == "Sounds").Volume));
    }

    [Fact]
    public void The_language_asked_for_at_start_relabels_the_pages()
    {
        // The scene from the field initializer has to go before another is built in its place; the
        // closing Dispose then ends the German one.
        _game.Dispose();
        _game = new MainScene(SystemLanguage.German);

        StartPage start = _game.WaitForStart();
        Assert.Equal(("Level 1", "SPIELEN"), (MainScene.Text(Find(start, "Level Badge/Text")), MainScene.Text(Find(start, "Play Button/Text"))));
        PlayPage play = _game.Play();
        Assert.Equal("Halten und ziehen zum Laufen", MainScene.Text(Find(play, "Tutorial/Text")));
        PausePopup pause = Pause();
        Assert.Equal(new[] { "PAUSE", "FORTSETZEN", "TON AN", "LEVEL NEU STARTEN", "BEENDEN" },
            new[] { "Title", "Resume Button/Text", "Sound Button/Text", "Restart Button/Text", "Quit Button/Text" }
                .Select(path => MainScene.Text(Find(pause, "Panel/" + path))));
        Assert.Empty(H.LogLines.Messages(LogLevel.Error));
    }
}
