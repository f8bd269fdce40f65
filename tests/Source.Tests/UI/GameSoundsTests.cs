/*
 * Plays level 2 in the main scene and compares the sounds that Earshot collects with what happened
 * in the game. Earshot keeps sound keys and clip names in two lists: the keys show which sounds
 * were asked for, the clips which recordings and music were heard. One test wins the level, the
 * other gives it up from the pause menu.
 */
using Engine.Core;
using Engine.Input;
using Source.Data;
using Source.State;
using Source.Tests.Fixtures;
using Source.UI.Pause;

namespace Source.Tests.UI;

/// <summary>The game's events heard through its sounds in the main scene.</summary>
public sealed class GameSoundsTests : IDisposable
{
    // Level 2 has gates, a pickup, an obstacle and the finish: every sound a won level makes.
    private readonly MainScene _game = new(beforeBoot: () =>
    {
        GameData.LevelIndex = 2;
        GameData.IsTutorialComplete = true;
    });

    /// <summary>
    /// Field initializers run in order, so listening starts once the scene exists; Dispose goes the
    /// other way round.
    /// </summary>
    private readonly Earshot _ears = new();

    public void Dispose()
    {
        _ears.Dispose();
        _game.Dispose();
    }

    [Fact]
    public void A_won_level_clicks_pops_at_gates_and_pickups_splats_at_deaths_and_cheers_at_the_end()
    {
        _game.Play();
        _game.H.TouchDown(new(540, 600));
        // The finger stays down until the state leaves Play, for at most 3600 frames. Leaving Play
        // may also mean a loss, so the state is checked afterwards.
        Assert.True(_game.H.StepUntil(() => _game.Game.State != GameState.Play, 60 * 60));
        _game.H.TouchUp();
        Assert.Equal(GameState.Success, _game.Game.State);
        _game.H.Step(2);

        Assert.Equal("Click", _ears.Keys[0]);
        // Repeats and order are dropped, because how often a gate or death sounds depends on the
        // run.
        Assert.Equal(new[] { "Click", "Death", "Gate", "Pickup" }, _ears.Keys.Distinct().Order());
        Assert.Superset(new HashSet<string> { "Click", "Pop", "Splat", "Cheer", "Music" }, _ears.Clips);
        Assert.DoesNotContain("Fail", _ears.Clips);
        Assert.Empty(_game.H.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_given_up_level_sounds_the_loss_and_every_control_of_the_pause_menu_clicks()
    {
        _game.Play();
        _game.H.PressKey(KeyCode.Escape);
        Assert.True(_game.H.StepUntil(() => _game.H.World.FindFirst<PausePopup>() is { IsInTransition: false }, 60));
        Engine.Core.Transform panel = _game.H.World.FindFirst<PausePopup>()!.Transform.Find("Panel")!;
        // Forgets the clicks made on the way to the menu, so the three taps below account for the
        // whole list.
        _ears.Keys.Clear();

        _game.Tap(panel.Find("Sound Button")!);
        // The second tap turns the sound back on before the restart.
        _game.Tap(panel.Find("Sound Button")!);
        _game.Tap(panel.Find("Restart Button")!);
        _game.H.Step(2);

        Assert.Equal(new[] { "Click", "Click", "Click" }, _ears.Keys);
        Assert.Contains("Fail", _ears.Clips);
        Assert.DoesNotContain("Cheer", _ears.Clips);
    }
}
