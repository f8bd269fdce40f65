/*
 * Holds two level counters and a tutorial flag as integers under three string keys; renaming a key
 * would make stored progress read as its default.
 */
using Engine.Storage;

namespace Source.Data;

/// <summary>The player's progress in the preferences store; every read goes to the store, writes are saved only by <see cref="Save"/>.</summary>
public static class GameData
{
    public const string LevelIndexKey = "Level_Index";
    public const string LevelProgressionKey = "Level_Progression";
    public const string TutorialKey = "Tutorial";

    public static int LevelIndex
    {
        get => Preferences.GetInt(LevelIndexKey, 1);
        set => Preferences.SetInt(LevelIndexKey, value);
    }

    public static int LevelProgression
    {
        get => Preferences.GetInt(LevelProgressionKey, 1);
        set => Preferences.SetInt(LevelProgressionKey, value);
    }

    public static bool IsTutorialComplete
    {
        // Only a stored 1 counts as complete; a missing key reads as 0, so false.
        get => Preferences.GetInt(TutorialKey, 0) == 1;
        set => Preferences.SetInt(TutorialKey, value ? 1 : 0);
    }

    /// <summary>
    /// With nothing stored both counters read 1, so passing false leaves the index at 2 and the
    /// progression at 1.
    /// </summary>
    public static void IncreaseLevel(bool increaseProgression)
    {
        LevelIndex += 1;
        if (increaseProgression)
            LevelProgression += 1;
    }

    /// <summary>
    /// Writes the same values the getters fall back to; saving is left to the caller.
    /// </summary>
    public static void Reset()
    {
        LevelIndex = 1;
        LevelProgression = 1;
        IsTutorialComplete = false;
    }

    public static void Save() => Preferences.Save();
}
