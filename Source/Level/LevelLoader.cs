using System.Collections;
using Engine.Core;

namespace Source.Level;

/// <summary>Loads one level scene at a time additively by its build index (the level's number) and hands back its controller.</summary>
public sealed class LevelLoader
{
    private readonly bool _isAsync;
    private LevelController? _levelController;
    private LevelConfiguration? _configuration;
    private bool _isUnloading;

    public LevelLoader(bool isAsync) => _isAsync = isAsync;

    /// <summary>A level scene is loaded and its controller known; still true while it unloads.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>The number of the configuration given to the last load, or -1 when none is held.</summary>
    public int Level => _configuration?.Level ?? -1;

    public void Load(LevelConfiguration configuration, Action<LevelController>? callback)
    {
        if (IsLoaded)
        {
            Log.Error("Attempt to load new level scene while previous was not unloaded. This behaviour is not supported");
            return;
        }
        _configuration = configuration;
        if (string.IsNullOrEmpty(configuration.Scene))
        {
            Log.Error(string.Format("Scene asset at index {0} is missing", configuration.Level));
            return;
        }
        int index = configuration.Level;
        Task task = Task.Create(LoadRoutine(index, _isAsync));
        task.Subscribe(() => OnLoaded(index, callback));
        task.Start();
    }

    public void Unload(Action? callback)
    {
        if (_isUnloading)
        {
            // A second unload would dispose the level twice and unload a scene that is already going.
            Log.Error("Attempt to unload level scene while it is already being unloaded");
            return;
        }
        if (IsLoaded && _configuration is not null && EngineObject.Exists(_levelController))
        {
            _isUnloading = true;
            _levelController!.Dispose();
            Task task = Task.Create(UnloadRoutine(_configuration.Level, _isAsync));
            task.Subscribe(() => OnUnloaded(callback));
            task.Start();
            return;
        }
        Log.Error("Attempt to unload level scene while there are no loaded scenes");
    }

    private static IEnumerator LoadRoutine(int index, bool isAsync)
    {
        World world = World.Current!;
        if (!isAsync)
        {
            world.LoadScene(index);
            yield break;
        }
        AsyncOperation? operation = world.LoadSceneAsync(index);
        if (operation is null)
            yield break;
        yield return operation;
        if (operation.Error is { } error)
            Log.Error($"Level scene at index {index} failed to load: {error}");
    }

    private static IEnumerator UnloadRoutine(int index, bool isAsync)
    {
        World world = World.Current!;
        if (!isAsync)
        {
            world.UnloadScene(index);
            yield break;
        }
        AsyncOperation? operation = world.UnloadSceneAsync(index);
        if (operation is not null)
            yield return operation;
    }

    private void OnLoaded(int index, Action<LevelController>? callback)
    {
        World world = World.Current!;
        LevelController? controller = world.FindFirst<LevelController>();
        if (controller is null)
        {
            // A level nobody can play must not stay behind: the next load of it would build it twice.
            if (world.GetSceneByBuildIndex(index) is not null)
            {
                Log.Error($"Level scene at index {index} holds no active LevelController; it is unloaded again");
                world.UnloadSceneAsync(index);
            }
            return;
        }
        _levelController = controller;
        IsLoaded = true;
        callback?.Invoke(controller);
    }

    private void OnUnloaded(Action? callback)
    {
        _configuration = null;
        _levelController = null;
        _isUnloading = false;
        IsLoaded = false;
        callback?.Invoke();
    }
}
