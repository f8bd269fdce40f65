using Engine.Core;
using Engine.Storage;

namespace Source.Data;

/// <summary>The progress options the debug console shows; changes take effect at the next start of a level.</summary>
public sealed class DebugOptions
{
    /// <summary>Raised after every key was deleted.</summary>
    public static event Action? Clear;

    public int LevelIndex
    {
        get => GameData.LevelIndex;
        set => GameData.LevelIndex = value;
    }

    public int LevelProgression
    {
        get => GameData.LevelProgression;
        set => GameData.LevelProgression = value;
    }

    public void ClearAllData()
    {
        Preferences.DeleteAll();
        Preferences.Save();
        Clear?.Invoke();
        Log.Info("All data cleared.");
    }
}
