using Engine.Input;

namespace Engine.Core;

/// <summary>
/// One running game: its scenes, clock, systems and the frame loop that calls every hook in the order
/// described on <see cref="Behaviour"/>. The most recently created world is <see cref="Current"/>.
/// </summary>
public sealed class World : IDisposable
{
    private const int TickSlot = 0, PhysicsSlot = 1, LateSlot = 2;

    private static readonly Action<Behaviour> CallTick = static b => b.OnTick();
    private static readonly Action<Behaviour> CallPhysicsTick = static b => b.OnPhysicsTick();
    private static readonly Action<Behaviour> CallLateTick = static b => b.OnLateTick();

    private readonly List<Scene> _scenes = new();
    private readonly HookList _ticks = new(TickSlot);
    private readonly HookList _physicsTicks = new(PhysicsSlot);
    private readonly HookList _lateTicks = new(LateSlot);
    private List<Behaviour> _startQueue = new();
    private List<Behaviour> _startPass = new();
    private readonly List<EngineObject> _destroyQueue = new();
    // Passes walk this array; adding a system replaces it, so a system created inside a pass joins from the next one.
    private WorldSystem[] _systems = Array.Empty<WorldSystem>();
    private readonly Dictionary<Type, WorldSystem> _systemsByType = new();
    private readonly SceneOperations _sceneOperations;
    private bool _disposed;

    /// <summary>Ticks for every change to a transform of this world (see <see cref="Transform.PoseVersion"/>).</summary>
    internal readonly PoseClock PoseClock = new();

    public World(IPlatform? platform = null, BuildList? buildList = null)
    {
        Platform = platform ?? new NullPlatform();
        BuildList = buildList ?? LoadBuildList();
        Routines = new RoutineRunner(this);
        Touches = new TouchInput();
        _sceneOperations = new SceneOperations(this);
        PersistentScene = new Scene("Persistent", -1, "") { IsLoaded = true };
        ActiveScene = new Scene("Untitled", -1, "") { IsLoaded = true };
        _scenes.Add(ActiveScene);
        Current = this;
    }

    // A malformed build list is reported and treated as empty, so the world still starts and says what is wrong.
    private static BuildList LoadBuildList()
    {
        try
        {
            return BuildList.Load();
        }
        catch (AuthoredDataException e)
        {
            Log.Error(e.Message);
            return new BuildList(Array.Empty<string>());
        }
    }

    /// <summary>The world that static facades (<see cref="Time"/>, <see cref="Input.Input"/>) read.</summary>
    public static World? Current { get; private set; }

    internal static World Require() => Current ?? throw new InvalidOperationException("No world is running");

    public IPlatform Platform { get; }

    public BuildList BuildList { get; }

    public Clock Clock { get; } = new();

    public TouchInput Touches { get; }

    public KeyboardInput Keys { get; } = new();

    /// <summary>Grows whenever a component is added to or removed from any of its objects, for caches of who receives what.</summary>
    internal int ComponentsVersion;

    internal RoutineRunner Routines { get; }

    /// <summary>The scene new objects join: the main scene once it is loaded.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects that survive scene changes.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The loaded scenes, main scene first (the persistent scene is not among them).</summary>
    public IReadOnlyList<Scene> Scenes => _scenes;

    public bool QuitRequested { get; set; }

    public int RunningRoutines => Routines.Count;

    /// <summary>Behaviours registered for frame, physics or late ticks; one that has not run its start hook yet is not among them.</summary>
    public int TickCount => _ticks.Count + _physicsTicks.Count + _lateTicks.Count;

    /// <summary>Behaviours enabled and waiting for the next start pass, after which they join <see cref="TickCount"/>.</summary>
    public int PendingStarts => _startQueue.Count;

    /// <summary>Takes the fixed step and the longest frame from the project settings.</summary>
    public void ApplySettings(ProjectSettings settings)
    {
        if (settings.FixedTimestep > 0f)
            Clock.FixedDeltaTime = settings.FixedTimestep;
        if (settings.MaximumDeltaTime > 0f)
            Clock.MaximumDeltaTime = settings.MaximumDeltaTime;
    }

    // ---------------------------------------------------------------- systems

    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out WorldSystem? s))
            return (T)s;
        var system = new T { World = this };
        AddSystem(system);
        return system;
    }

    public T? FindSystem<T>() where T : WorldSystem =>
        _systemsByType.TryGetValue(typeof(T), out WorldSystem? s) ? (T)s : null;

    public void AddSystem(WorldSystem system)
    {
        system.World = this;
        _systemsByType[system.GetType()] = system;
        int at = _systems.Length;
        while (at > 0 && _systems[at - 1].Order > system.Order)
            at--; // after every system of the same order: creation order breaks ties
        var systems = new WorldSystem[_systems.Length + 1];
        Array.Copy(_systems, systems, at);
        systems[at] = system;
        Array.Copy(_systems, at, systems, at + 1, _systems.Length - at);
        _systems = systems;
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Builds the main scene (build index 0) synchronously and makes it the active scene.</summary>
    public Scene LoadMainScene()
    {
        Scene main = _sceneOperations.LoadNow(0);
        _scenes.Remove(ActiveScene);
        foreach (SceneObject o in ActiveScene.Roots.ToArray())
            MoveToScene(o, main);
        ActiveScene = main;
        _scenes.Remove(main);
        _scenes.Insert(0, main);
        return main;
    }

    /// <summary>Loads the scene of a build index additively and at once. None (with an error logged) for an unknown index or a bad file.</summary>
    public Scene? LoadScene(int buildIndex) => _sceneOperations.LoadAdditiveNow(buildIndex);

    /// <summary>Unloads a loaded scene at once, destroying its objects. False (with a warning) when it is not loaded.</summary>
    public bool UnloadScene(int buildIndex)
    {
        Scene? scene = GetSceneByBuildIndex(buildIndex);
        if (scene is null)
        {
            Log.Warning($"Scene with build index {buildIndex} couldn't be unloaded because it is not loaded");
            return false;
        }
        RemoveScene(scene);
        return true;
    }

    /// <summary>Loads the scene of a build index additively; done on a later frame. None for an unknown index.</summary>
    public AsyncOperation? LoadSceneAsync(int buildIndex) => _sceneOperations.Load(buildIndex);

    /// <summary>Unloads a loaded scene, destroying its objects; done on a later frame. None when it is not loaded.</summary>
    public AsyncOperation? UnloadSceneAsync(int buildIndex) => _sceneOperations.Unload(buildIndex);

    public Scene? GetSceneByBuildIndex(int buildIndex) => _scenes.FirstOrDefault(s => s.BuildIndex == buildIndex);

    internal void AddScene(Scene scene) => _scenes.Add(scene);

    internal void RemoveScene(Scene scene)
    {
        foreach (SceneObject root in scene.Roots.ToArray())
            DestroyNow(root);
        scene.IsLoaded = false;
        _scenes.Remove(scene);
    }

    /// <summary>The first component of type T on an active scene object, in scene and hierarchy order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (Scene scene in AllScenes())
            foreach (SceneObject root in scene.Roots)
            {
                T? found = root.GetComponentInChildren<T>();
                if (found is not null)
                    return found;
            }
        return null;
    }

    /// <summary>Every component of type T on active scene objects.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (Scene scene in AllScenes())
            foreach (SceneObject root in scene.Roots)
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>The first scene object with this name at the root of any loaded scene, or below it.</summary>
    public SceneObject? Find(string name)
    {
        foreach (Scene scene in AllScenes())
            foreach (SceneObject root in scene.Roots)
            {
                SceneObject? found = FindNamed(root, name);
                if (found is not null)
                    return found;
            }
        return null;
    }

    private static SceneObject? FindNamed(SceneObject o, string name)
    {
        if (o.Name == name)
            return o;
        foreach (Transform child in o.Transform.Children)
            if (FindNamed(child.SceneObject, name) is { } found)
                return found;
        return null;
    }

    private IEnumerable<Scene> AllScenes()
    {
        foreach (Scene s in _scenes)
            yield return s;
        yield return PersistentScene;
    }

    internal void MoveToScene(SceneObject root, Scene scene)
    {
        if (root.Scene == scene)
            return;
        root.Scene.Roots.Remove(root);
        scene.Roots.Add(root);
        SetSceneOfSubtree(root, scene);
    }

    private static void SetSceneOfSubtree(SceneObject o, Scene scene)
    {
        o.Scene = scene;
        foreach (Transform child in o.Transform.Children)
            SetSceneOfSubtree(child.SceneObject, scene);
    }

    internal void Reparent(SceneObject o, Transform? oldParent, Transform? newParent)
    {
        if (oldParent is null)
            o.Scene.Roots.Remove(o);
        if (newParent is null)
            o.Scene.Roots.Add(o);
        else
            SetSceneOfSubtree(o, newParent.SceneObject.Scene);
    }

    // ---------------------------------------------------------------- activity and hooks

    internal void RefreshActivity(SceneObject o)
    {
        bool active = o.ComputeActiveInHierarchy();
        if (active == o.ActiveInHierarchyField)
            return;
        o.ActiveInHierarchyField = active;
        IReadOnlyList<Component> components = o.Components;
        if (active)
        {
            for (int i = 0; i < components.Count && o.ActiveInHierarchyField; i++)
            {
                Component c = components[i];
                ActivateComponent(c);
                if (i < components.Count && components[i] != c)
                    i--; // a hook destroyed a component at once: do not skip the one that moved into its place
            }
        }
        else
        {
            // A disable hook that switches the object back on ends this pass: the nested refresh re-enabled the rest.
            for (int i = 0; i < components.Count && !o.ActiveInHierarchyField; i++)
                if (components[i] is Behaviour b)
                {
                    b.StopAllRoutines();
                    DisableBehaviour(b);
                    if (i < components.Count && components[i] != b)
                        i--;
                }
        }
        IReadOnlyList<Transform> children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            RefreshActivity(child.SceneObject);
            if (i < children.Count && children[i] != child)
                i--; // a hook moved the child away (a pool taking it back): the next one is now at this index
        }
    }

    internal void ActivateComponent(Component c)
    {
        if (c is not Behaviour b || b.IsDestroyed)
            return;
        if (!b.Initialized)
        {
            b.Initialized = true;
            Call(b, static x => x.OnInit());
            if (!b.SceneObject.ActiveInHierarchy || b.IsDestroyed)
                return;
        }
        if (b.Enabled)
            EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.IsOn)
            return;
        b.IsOn = true;
        Call(b, static x => x.OnEnable());
        if (!b.IsOn)
            return;
        if (b.Started)
            RegisterTicks(b);
        else if (!b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.IsOn)
            return;
        b.IsOn = false;
        _ticks.Remove(b);
        _physicsTicks.Remove(b);
        _lateTicks.Remove(b);
        Call(b, static x => x.OnDisable());
    }

    private void RegisterTicks(Behaviour b)
    {
        HookFlags flags = HookTable.For(b.GetType());
        if (!b.TicksHeldByOwner)
        {
            if ((flags & HookFlags.Tick) != 0) _ticks.Add(b);
            if ((flags & HookFlags.PhysicsTick) != 0) _physicsTicks.Add(b);
        }
        if ((flags & HookFlags.LateTick) != 0) _lateTicks.Add(b);
    }

    internal void TicksHeldChanged(Behaviour b)
    {
        if (b.TicksHeldByOwner)
        {
            _ticks.Remove(b);
            _physicsTicks.Remove(b);
        }
        else if (b.IsOn && b.Started)
            RegisterTicks(b);
    }

    private static void Call(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    // ---------------------------------------------------------------- destruction

    internal void QueueDestroy(EngineObject obj)
    {
        obj.IsDestroying = true;
        _destroyQueue.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
            return;
        if (obj is SceneObject o)
        {
            DisableSubtree(o);
            DestroySubtree(o);
            o.Transform.DetachFromParentForDestroy();
            o.Scene.Roots.Remove(o);
        }
        else if (obj is Transform)
        {
            Log.Error("A transform cannot be destroyed on its own; destroy its scene object instead");
            obj.IsDestroying = false;
        }
        else if (obj is Component c)
        {
            if (c is Behaviour b)
            {
                b.StopAllRoutines();
                DisableBehaviour(b);
                if (b.Initialized)
                    Call(b, static x => x.OnDestroy());
            }
            c.IsDestroyed = true;
            c.SceneObject.DetachComponent(c);
        }
    }

    // Copies of the lists: disable hooks may add components or move children away while this runs.
    private void DisableSubtree(SceneObject o)
    {
        o.ActiveInHierarchyField = false;
        foreach (Component c in o.Components.ToArray())
            if (c is Behaviour b)
            {
                b.StopAllRoutines();
                DisableBehaviour(b);
            }
        foreach (Transform child in o.Transform.Children.ToArray())
            DisableSubtree(child.SceneObject);
    }

    private void DestroySubtree(SceneObject o)
    {
        foreach (Transform child in o.Transform.Children.ToArray())
            DestroySubtree(child.SceneObject);
        foreach (Component c in o.Components.ToArray())
        {
            if (c is Behaviour { Initialized: true } b)
                Call(b, static x => x.OnDestroy());
            c.IsDestroyed = true;
        }
        o.IsDestroyed = true;
    }

    private void RunDestroyQueue()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
            DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(float realDelta)
    {
        Current = this;
        Clock clock = Clock;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = realDelta;
        clock.UnscaledTime += realDelta;
        clock.DeltaTime = Math.Min(realDelta, clock.MaximumDeltaTime) * clock.TimeScale;
        clock.Time += clock.DeltaTime;

        Log.DeliverPending();
        Platform.PollInput(Touches);
        Platform.PollKeys(Keys);
        Touches.EndOfPoll();
        Keys.EndOfPoll();
        foreach (WorldSystem s in _systems)
            s.BeginFrame();

        _sceneOperations.Advance();
        RunStartPass();

        clock.Accumulator += clock.DeltaTime;
        int maxSteps = Math.Max(1, (int)MathF.Ceiling(clock.MaximumDeltaTime / clock.FixedDeltaTime));
        int steps = 0;
        while (clock.Accumulator >= clock.FixedDeltaTime - 1e-7 && steps < maxSteps)
        {
            clock.Accumulator -= clock.FixedDeltaTime;
            clock.FixedTime += clock.FixedDeltaTime;
            steps++;
            RunPhysicsStep(clock.FixedDeltaTime);
        }
        if (steps == maxSteps && clock.Accumulator > clock.FixedDeltaTime)
            clock.Accumulator = 0; // too far behind: drop the rest rather than spiral

        _ticks.Walk(CallTick);
        Routines.ResumeFramePass();
        foreach (WorldSystem s in _systems)
            s.AfterRoutines();
        _lateTicks.Walk(CallLateTick);
        foreach (WorldSystem s in _systems)
            s.Draw();
        Platform.Render(this);
        Routines.ResumeEndOfFrame();
        foreach (WorldSystem s in _systems)
            s.EndFrame();
        RunDestroyQueue();
        if (Platform.CloseRequested)
            QuitRequested = true;
    }

    /// <summary>Physics steps run since the world began, for tests of the accumulator.</summary>
    public int PhysicsStepCount { get; private set; }

    /// <summary>Wall time of the last physics step: physics ticks, the world step and its contact callbacks; for benchmarks.</summary>
    public TimeSpan LastPhysicsStepTime { get; private set; }

    private void RunPhysicsStep(float step)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Clock.InPhysicsStep = true;
        try
        {
            _physicsTicks.Walk(CallPhysicsTick);
            foreach (WorldSystem s in _systems)
                s.AfterPhysicsTicks(step);
            foreach (WorldSystem s in _systems)
                s.PhysicsStep(step);
        }
        finally
        {
            Clock.InPhysicsStep = false;
        }
        LastPhysicsStepTime = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        PhysicsStepCount++;
        Routines.ResumeAfterPhysics();
    }

    private void RunStartPass()
    {
        (_startPass, _startQueue) = (_startQueue, _startPass);
        for (int i = 0; i < _startPass.Count; i++)
        {
            Behaviour b = _startPass[i];
            b.StartQueued = false;
            if (b.Started || !b.IsOn || b.IsDestroyed)
                continue;
            b.Started = true;
            Call(b, static x => x.OnStart());
            if (b.IsOn)
                RegisterTicks(b);
        }
        _startPass.Clear();
    }

    /// <summary>Sends the application-pause hook to every active behaviour that has one, and to the systems.</summary>
    public void SendApplicationPause(bool paused)
    {
        foreach (WorldSystem s in _systems)
            s.ApplicationPause(paused);
        foreach (Behaviour b in FindAll<Behaviour>())
            if (b.IsOn && (HookTable.For(b.GetType()) & HookFlags.ApplicationPause) != 0)
            {
                try { b.OnApplicationPause(paused); }
                catch (Exception e) { Log.Exception(e); }
            }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // Objects of an ended world must count as gone, so nothing holds on to them (singletons, pools).
        Current = this;
        foreach (Scene scene in AllScenes().ToArray())
            foreach (SceneObject root in scene.Roots.ToArray())
                DestroyNow(root);
        foreach (WorldSystem s in _systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (Current == this)
            Current = null;
    }
}
