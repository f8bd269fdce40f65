using System.Numerics;
using Engine.Core;

namespace Framework.Spawn;

/// <summary>
/// Ready-made clones of one template, waiting inactive in a container object, handed out and taken back first in,
/// first out. Clones are made up front and later only when more are out at once than were ever made.
/// </summary>
public sealed class Pool<T> : IDisposable where T : Component
{
    private Template? _itemTemplate;
    private Transform? _parentObject;
    private Transform? _poolRoot;
    private Queue<T>? _itemsQueue;

    /// <summary>Builds the container "[Type] Pool" under <paramref name="parentObject"/> and <paramref name="poolCapacity"/> idle clones in it.</summary>
    public Pool(Template itemTemplate, Transform parentObject, int poolCapacity)
    {
        _itemTemplate = itemTemplate ?? throw new ArgumentNullException(nameof(itemTemplate));
        _parentObject = parentObject ?? throw new ArgumentNullException(nameof(parentObject));
        Type itemType = itemTemplate.RootComponentType(typeof(T))
            ?? throw new InvalidOperationException($"Template '{itemTemplate.Name}' has no {typeof(T).Name} on its root, so it cannot be pooled as one");
        _itemsQueue = new Queue<T>(Math.Max(poolCapacity, 0));
        var container = new SceneObject(string.Format("[{0}] Pool", itemType.Name));
        _poolRoot = container.Transform;
        _poolRoot.SetParent(parentObject, keepWorld: true);
        for (int i = 0; i < poolCapacity; i++)
        {
            T item = Clone(_poolRoot);
            item.SceneObject.SetActive(false);
            _itemsQueue.Enqueue(item);
        }
    }

    /// <summary>The number of idle items; handed-out items are not counted.</summary>
    public int Count => _itemsQueue?.Count ?? 0;

    /// <summary>The oldest idle item, made active under the parent; a fresh clone when none is idle; none when that idle item was destroyed or the pool is disposed.</summary>
    public T? GetNext()
    {
        if (_itemTemplate is null)
            return null; // disposed
        if (_itemsQueue is null || _itemsQueue.Count < 1)
            return Clone(_parentObject);
        T item = _itemsQueue.Dequeue();
        if (!EngineObject.Exists(item) || !EngineObject.Exists(item.SceneObject))
            return null;
        item.Transform.SetParent(_parentObject, keepWorld: true);
        item.SceneObject.SetActive(true);
        return item;
    }

    /// <summary>Takes an item back: inactive, at the world origin with zero local rotation, inside the container. After disposal the item is destroyed.</summary>
    public void Return(T item)
    {
        if (_poolRoot is null)
        {
            // Nothing owns an item given back after disposal; keeping it would leak it.
            EngineObject.Destroy(item.SceneObject);
            return;
        }
        item.SceneObject.SetActive(false);
        item.Transform.Position = Vector3.Zero;
        item.Transform.LocalRotation = Quaternion.Identity;
        item.Transform.SetParent(_poolRoot, keepWorld: true);
        _itemsQueue!.Enqueue(item);
    }

    /// <summary>Destroys the idle items and the container; handed-out items are left alone. The pool is unusable afterwards.</summary>
    public void Dispose()
    {
        if (_itemsQueue is not null)
            foreach (T item in _itemsQueue)
                if (EngineObject.Exists(item))
                    EngineObject.Destroy(item.SceneObject);
        if (_poolRoot is not null)
            EngineObject.Destroy(_poolRoot.SceneObject);
        _itemTemplate = null;
        _parentObject = null;
        _poolRoot = null;
        _itemsQueue = null;
    }

    private T Clone(Transform? parent) => _itemTemplate!.Instantiate<T>(parent);
}
