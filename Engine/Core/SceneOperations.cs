/*
 * Loads scenes at once or through a queue, and unloads them through the same queue. Load starts
 * the parse on a worker and Unload only queues a request; Advance then works from the front of the
 * queue, so operations finish in the order asked. Every load ends in Build, which takes the scene
 * out of the world again if building throws. Errors reach the caller as an exception from LoadNow,
 * null from LoadAdditiveNow, and a failed AsyncOperation from a queued load.
 */
namespace Engine.Core;

/// <summary>
/// Additive scene loads and unloads. A load reads and parses its file on a worker thread and builds the objects on
/// the main thread; both kinds finish at the start of a later frame than the one that asked.
/// </summary>
internal sealed class SceneOperations
{
    private readonly World _world;
    private readonly List<Pending> _pending = new();

    private sealed class Pending
    {
        public required AsyncOperation Operation;
        public required int BuildIndex;
        public required int RequestFrame;
        public Task<SceneFile>? Parse;
        public bool Unload;
        public string Path = "";
    }

    public SceneOperations(World world) => _world = world;

    /// <summary>
    /// Lets every failure through to the caller, be it an unknown index, a bad file or an error
    /// while building.
    /// </summary>
    public Scene LoadNow(int buildIndex)
    {
        string path = _world.BuildList.PathOf(buildIndex)
            ?? throw new AuthoredDataException(Path.Combine(AssetPaths.Scenes, "build.json"), $"$.scenes[{buildIndex}]", $"the build list has no scene with index {buildIndex}");
        SceneFile file = SceneFile.Read(path);
        return Build(file, buildIndex, path);
    }

    public Scene? LoadAdditiveNow(int buildIndex)
    {
        string? path = _world.BuildList.PathOf(buildIndex);
        if (path is null)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list");
            return null;
        }
        try
        {
            // Failures while building are logged inside TryBuild, which returns null; the catch
            // below is for a file that can't be read as a scene.
            return TryBuild(SceneFile.Read(path), buildIndex, path, out _);
        }
        catch (AuthoredDataException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    public AsyncOperation? Load(int buildIndex)
    {
        string? path = _world.BuildList.PathOf(buildIndex);
        if (path is null)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list");
            return null;
        }
        var op = new AsyncOperation();
        // The build list and the frame count are read here on the calling thread; the worker gets
        // only the path.
        _pending.Add(new Pending
        {
            Operation = op,
            BuildIndex = buildIndex,
            RequestFrame = _world.Clock.FrameCount,
            Path = path,
            Parse = Task.Run(() => SceneFile.Read(path)),
        });
        return op;
    }

    public AsyncOperation? Unload(int buildIndex)
    {
        Scene? scene = _world.GetSceneByBuildIndex(buildIndex);
        // A load still in the queue counts as well, so a scene can be unloaded before it has
        // arrived: the load is ahead in the queue and finishes first.
        bool loading = _pending.Any(p => !p.Unload && p.BuildIndex == buildIndex);
        if ((scene is null || !scene.IsLoaded) && !loading)
        {
            Log.Warning($"Scene with build index {buildIndex} couldn't be unloaded because it is not loaded");
            return null;
        }
        var op = new AsyncOperation();
        _pending.Add(new Pending { Operation = op, BuildIndex = buildIndex, RequestFrame = _world.Clock.FrameCount, Unload = true });
        return op;
    }

    /// <summary>Finishes, in request order, the operations that are ready; a load still parsing holds back those behind it.</summary>
    public void Advance()
    {
        while (_pending.Count > 0)
        {
            Pending p = _pending[0];
            // A request made in frame 10 is handled in frame 11 at the earliest. Entries are in
            // request order, so those behind a too recent one are too recent as well.
            if (p.RequestFrame >= _world.Clock.FrameCount)
                return;
            if (p.Unload)
            {
                Scene? scene = _world.GetSceneByBuildIndex(p.BuildIndex);
                // The scene may be gone by now, for example because the load ahead failed; the
                // unload still counts as finished.
                if (scene is not null)
                    _world.RemoveScene(scene);
                _pending.RemoveAt(0);
                p.Operation.Finish();
                continue;
            }
            if (!p.Parse!.IsCompleted)
            {
                p.Operation.Progress = 0.5f;
                return;
            }
            // Taken off before the result is looked at, so a failed load doesn't hold up the rest
            // of the queue.
            _pending.RemoveAt(0);
            if (p.Parse.IsFaulted)
            {
                // The task wraps what the worker threw in an AggregateException; the inner one
                // carries the useful message.
                Exception e = p.Parse.Exception!.InnerException ?? p.Parse.Exception;
                string message = e is AuthoredDataException ? e.Message : $"Scene {AssetPaths.Relative(p.Path)} couldn't be loaded: {e.Message}";
                Log.Error(message);
                p.Operation.Fail(message);
                continue;
            }
            // The parse has completed, so reading Result doesn't block. A null scene always comes
            // with an error text.
            if (TryBuild(p.Parse.Result, p.BuildIndex, p.Path, out string? error) is null)
                p.Operation.Fail(error!);
            else
                p.Operation.Finish();
        }
    }

    // A scene that fails while being built is taken out again, so a bad file never leaves half a level behind.
    private Scene? TryBuild(SceneFile file, int buildIndex, string path, out string? error)
    {
        try
        {
            error = null;
            return Build(file, buildIndex, path);
        }
        catch (Exception e)
        {
            error = e is AuthoredDataException ? e.Message : $"Scene {AssetPaths.Relative(path)} couldn't be built: {e.Message}";
            // The log gets the whole exception with its stack trace for unexpected errors, while
            // the caller gets just the message.
            Log.Error(e is AuthoredDataException ? e.Message : $"Scene {AssetPaths.Relative(path)} couldn't be built: {e}");
            return null;
        }
    }

    private Scene Build(SceneFile file, int buildIndex, string path)
    {
        var scene = new Scene(System.IO.Path.GetFileNameWithoutExtension(path), buildIndex, path);
        // Added before its objects are built, so the world already knows the scene when code run
        // by the build asks for it.
        _world.AddScene(scene);
        try
        {
            file.Build(_world, scene);
        }
        catch
        {
            _world.RemoveScene(scene);
            throw;
        }
        // Set only after a full build; until then Unload doesn't take the scene for a loaded one.
        scene.IsLoaded = true;
        return scene;
    }
}
