/*
 * Checks the player's progress as GameData keeps it in Preferences. Each test starts from fresh
 * temporary data, so the level index and the level number shown both begin at 1 and the tutorial
 * is not done. Preferences.Reload plays the part of a restart: what is read after it comes from
 * what Save stored.
 */
using Engine.Storage;
using Source.Data;
using Source.Tests.Fixtures;

namespace Source.Tests.Data;

public sealed class GameDataTests : IDisposable
{
    private readonly Engine.Harness.Harness _h = new();
    private readonly TempData _data = new();

    public void Dispose()
    {
        _data.Dispose();
        _h.Dispose();
    }

    [Fact]
    public void A_fresh_install_starts_at_level_one_with_the_tutorial_ahead()
    {
        Assert.Equal((1, 1, false), (GameData.LevelIndex, GameData.LevelProgression, GameData.IsTutorialComplete));
    }

    [Theory]
    [InlineData(false, 2, 1)]
    [InlineData(true, 2, 2)]
    public void Increasing_the_level_moves_the_index_and_only_when_asked_the_number_shown(bool progression, int index, int shown)
    {
        GameData.IncreaseLevel(progression);
        Assert.Equal((index, shown), (GameData.LevelIndex, GameData.LevelProgression));
    }

    /// <summary>
    /// The flag is kept as a whole number and 1 alone means complete; 2 is as incomplete as 0. The
    /// setter must then replace whatever was stored with 1.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void The_tutorial_flag_is_complete_only_for_a_stored_one(int stored, bool complete)
    {
        Preferences.SetInt(GameData.TutorialKey, stored);
        Assert.Equal(complete, GameData.IsTutorialComplete);
        GameData.IsTutorialComplete = true;
        Assert.Equal(1, Preferences.GetInt(GameData.TutorialKey));
    }

    [Fact]
    public void Saved_progress_survives_a_restart_and_a_reset_goes_back_to_the_start()
    {
        GameData.IncreaseLevel(true);
        GameData.IsTutorialComplete = true;
        GameData.Save();
        Preferences.Reload();
        Assert.Equal((2, 2, true), (GameData.LevelIndex, GameData.LevelProgression, GameData.IsTutorialComplete));

        GameData.Reset();
        // The reset is saved too, otherwise the reload below would not show whether it lasts.
        GameData.Save();
        Preferences.Reload();
        Assert.Equal((1, 1, false), (GameData.LevelIndex, GameData.LevelProgression, GameData.IsTutorialComplete));
    }
}
