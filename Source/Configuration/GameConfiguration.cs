using _Game.Scripts.Source.Actors;
using Framework.Attributes;
using Framework.Tools.Singleton;
using Source.Data;
using Source.Level;

namespace Source.Configuration;

/// <summary>All tuning of the game and the list of levels, loaded once from "GameConfiguration"; read-only at run time.</summary>
[ResourcePath(AssetPath)]
public sealed class GameConfiguration : ScriptableSingleton<GameConfiguration>
{
    public const string AssetPath = "GameConfiguration";

    public GameSettings Game = new();
    public PlayerSettings Player = new();
    public EnemySettings Enemy = new();
    public List<LevelConfiguration> Levels = new();

    public static GameSettings GameSettings => Required.Game;

    public static PlayerSettings PlayerSettings => Required.Player;

    public static EnemySettings EnemySettings => Required.Enemy;

    /// <summary>The configuration for a level index: the list walked as an endless loop, the last entry for a number no entry has.</summary>
    public static LevelConfiguration? GetLevelConfiguration(int level)
    {
        List<LevelConfiguration> levels = Required.Levels;
        int count = levels.Count;
        if (count == 0)
            return null;
        int key = level % count;
        foreach (LevelConfiguration configuration in levels)
            if (configuration.Level == key)
                return configuration;
        return levels[count - 1];
    }

    public static bool IsTutorialLevel(int level) => GetLevelConfiguration(level)?.Settings.IsTutorial ?? false;

    /// <summary>Stands in for the asset until disposed; tests use it to try level lists and tunings.</summary>
    internal static IDisposable Use(GameConfiguration configuration)
    {
        _override = configuration;
        return new Restore();
    }

    private static GameConfiguration? _override;

    private sealed class Restore : IDisposable
    {
        public void Dispose() => _override = null;
    }

    // The asset is required: without it every accessor fails on first use, naming what is missing.
    private static GameConfiguration Required =>
        _override ?? Instance ?? throw new InvalidOperationException($"The game configuration asset \"{AssetPath}\" is missing");
}
