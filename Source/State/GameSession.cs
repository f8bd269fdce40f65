/*
 * Takes one level through its life: Initialize clones the player and starts loading the scene,
 * Play switches camera, level and crowd on, Stop switches level and crowd off and records the
 * result, and Dispose clears up and starts the unload. Level is set only in OnLevelLoaded, so Play
 * and Stop need a finished load. A further Initialize needs the previous unload to be complete,
 * because the loader refuses to load while a level is held.
 */
using _Game.Scripts.Source.Actors;
using Engine.Core;
using Framework.BoundEvents;
using Framework.Effects;
using Framework.Extensions;
using Source.Camera;
using Source.Configuration;
using Source.Data;
using Source.Level;
using Source.Spawn;
using Source.Tools;

namespace Source.State;

/// <summary>Runs one level from loading to disposal: the player crowd's clone, the level's controller, the camera's use and the saved progress.</summary>
public sealed class GameSession : Behaviour, IDisposable
{
    [Authored] private CameraController? _camera;
    [Authored] private Template? _player;
    [Authored] private BoundVoidEvent _onSuccess = new();
    [Authored] private BoundVoidEvent _onFailure = new();

    public PlayerController Player { get; private set; } = null!;

    public LevelController Level { get; private set; } = null!;

    private LevelLoader LevelLoader { get; set; } = null!;

    public CameraController Camera => _camera!;

    internal LevelLoader Loader => LevelLoader;

    protected override void OnInit() => LevelLoader = new LevelLoader(true);

    public void Initialize(int level)
    {
        _camera!.Activate(false);
        Player = _player!.Instantiate(Transform).GetComponent<PlayerController>()
            ?? throw new InvalidOperationException($"The player template '{_player.Name}' has no PlayerController at its root");
        // The clone stays hidden until OnLevelLoaded can place it, since its position comes from
        // the loaded level's start.
        Player.SceneObject.SetActive(false);
        Player.Activate(false);
        LevelConfiguration? configuration = GameConfiguration.GetLevelConfiguration(level);
        if (configuration is null)
            return;
        LevelLoader.Load(configuration, controller => OnLevelLoaded(controller, level, configuration));
    }

    public void Play()
    {
        _camera!.UnFocus(null);
        _camera.Activate(true);
        Level.Activate(true);
        Player.Activate(true);
        GameAnalytics.OnGameStarted(LevelLoader.Level);
    }

    public void Stop(bool isSuccess)
    {
        _camera!.UnFocus(null);
        Level.Activate(false);
        Player.Activate(false);
        if (isSuccess)
        {
            _onSuccess.Invoke();
            Player.PlaySuccess();
            int level = Level.Level;
            // With the tutorial done, winning level 4 when level 5 is a tutorial moves an index of
            // 4 to 5 here, before IncreaseLevel runs. A win that completes the tutorial only sets
            // the flag and skips nothing.
            if (GameData.IsTutorialComplete)
            {
                if (GameConfiguration.IsTutorialLevel(level + 1))
                    GameData.LevelIndex += 1;
            }
            else if (GameConfiguration.IsTutorialLevel(level))
                GameData.IsTutorialComplete = true;
            GameData.IncreaseLevel(true);
        }
        else
        {
            _onFailure.Invoke();
            Player.PlayFailure();
            _camera.SetTarget(null);
        }
        GameData.Save();
        GameAnalytics.OnGameFinished(LevelLoader.Level, isSuccess);
    }

    public void Dispose()
    {
        Player.Dispose();
        VisualEffectsManager.Clear();
        LevelElementsSpawner.Clear();
        // The loader disposes the level controller before unloading, and garbage is collected only
        // after the scene is gone.
        LevelLoader.Unload(Application.CollectGarbage);
    }

    public void WaitUntilLoaded(Action? callback) => this.WaitUntil(() => LevelLoader.IsLoaded, callback);

    /// <summary>
    /// IsLoaded stays true until the unload has finished. It is also false before and during a
    /// load, so the condition is already met then.
    /// </summary>
    public void WaitUntilUnloaded(Action? callback) => this.WaitUntil(() => !LevelLoader.IsLoaded, callback);

    private void OnLevelLoaded(LevelController controller, int level, LevelConfiguration configuration)
    {
        Level = controller;
        // The crowd is moved while still hidden, so it first appears at the start point.
        Player.Transform.Position = Level.Start!.Position;
        Player.SceneObject.SetActive(true);
        Player.Activate(false);
        Level.Initialize(level, Player, configuration);
        _camera!.SetTarget(Player.Queen?.Transform);
        _camera.Initialize();
        _camera.Focus(0, true, null);
    }
}
