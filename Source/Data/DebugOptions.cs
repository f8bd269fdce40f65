using Engine.Core;
using Engine.Storage;
using Framework.Utils.Debug;

namespace Source.Data;

/// <summary>The options the debug console shows: progress, whose changes take effect at the next start of a level, and the frame counter.</summary>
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

    /// <summary>Shows the frame counter, or hides it again.</summary>
    public void ToggleFpsCounter() => FPSCounter.Enable(World.Current?.FindFirst<FPSCounter>() is not { IsEnabled: true });

    public void ClearAllData()
    {
        Preferences.DeleteAll();
        Preferences.Save();
        Clear?.Invoke();
        Log.Info("All data cleared.");
    }
}
