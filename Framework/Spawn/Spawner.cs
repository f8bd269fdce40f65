using Engine.Core;

namespace Framework.Spawn;

/// <summary>
/// Hands out clones of one template from its pool, tracks those that are out, and takes each back when it
/// deactivates itself. Inactive (no pool) until activated, by its init hook or by its owner.
/// </summary>
public sealed class Spawner : Behaviour, IDisposable
{
    private int _maxCount;
    private Pool<SpawnableObject>? _objectsPool;
    private readonly List<SpawnableObject> _activeObjects = new();
    private readonly Action<SpawnableObject> _onDeactivated;
    [Authored] private bool _activateOnAwake = true;
    [Authored] private SpawnerSettings? _settings;

    public Spawner() => _onDeactivated = OnObjectDeactivated;

    public int Count => _activeObjects.Count;

    /// <summary>The objects waiting in the pool; with <see cref="Count"/>, every object the pool has made and still holds.</summary>
    public int IdleCount => _objectsPool?.Count ?? 0;

    /// <summary>The settings of the first activation; none before it.</summary>
    public SpawnerSettings? Settings => _settings;

    /// <summary>The most objects that were out at the same time since the spawner was created.</summary>
    public int MaxCount => _maxCount;

    /// <summary>The objects that are out, in spawn order (the list itself, not a copy).</summary>
    public List<SpawnableObject> ActiveObjects => _activeObjects;

    // The list exists from construction, so objects spawned before a late init hook are not forgotten.
    protected override void OnInit()
    {
        if (_activateOnAwake && _settings is not null)
            Activate(_settings);
    }

    /// <summary>Creates the pool; the first activation wins and later settings are ignored.</summary>
    public void Activate(SpawnerSettings spawnerSettings)
    {
        if (_objectsPool is not null)
            return;
        if (spawnerSettings.ObjectTemplate is null)
        {
            Log.Error($"Spawner '{Name}' couldn't be activated because its settings name no object template");
            return;
        }
        _settings = spawnerSettings;
        _objectsPool = new Pool<SpawnableObject>(spawnerSettings.ObjectTemplate, Transform, spawnerSettings.PoolCapacity);
    }

    /// <summary>Hands out one object, active under this spawner, wherever the pool left it; none when the pool had none.</summary>
    public SpawnableObject? Spawn()
    {
        SpawnableObject? spawned = _objectsPool?.GetNext();
        if (spawned is null)
            return null;
        spawned.Deactivated += _onDeactivated;
        _activeObjects.Add(spawned);
        if (_activeObjects.Count > _maxCount)
            _maxCount = _activeObjects.Count;
        return spawned;
    }

    /// <summary>Deactivates every active object, last spawned first, which sends them all back to the pool.</summary>
    public void Clear()
    {
        for (int i = _activeObjects.Count - 1; i >= 0; i--)
            if (i < _activeObjects.Count)
                _activeObjects[i].Deactivate();
    }

    /// <summary>Disposes the pool; active objects are left alone and the spawner hands out nothing any more.</summary>
    public void Dispose() => _objectsPool?.Dispose();

    private void OnObjectDeactivated(SpawnableObject spawned)
    {
        spawned.Deactivated -= _onDeactivated;
        _activeObjects.Remove(spawned);
        _objectsPool?.Return(spawned);
    }
}
