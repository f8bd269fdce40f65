/*
 * Holds a scene graph node's components and its cached active state. Each object starts as a root
 * of its scene with its Transform as first component. Changes to the own active flag or the parent
 * go to World.RefreshActivity, while ComputeActiveInHierarchy says what the cached state should
 * be. Component lookups scan the list in order, skip destroyed entries, and walk the Transform
 * links to reach children and parents.
 */
namespace Engine.Core;

/// <summary>
/// A node of the scene graph: a name, an own active flag, a layer, a <see cref="Transform"/> and components.
/// New objects are created active, at the root of the world's active scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the rule in ComputeActiveInHierarchy; it is written from outside this class
    /// through ActiveInHierarchyField.
    /// </summary>
    private bool _activeInHierarchy;

    public SceneObject(string name = "Scene Object") : this(name, World.Require(), null, true) { }

    internal SceneObject(string name, World world, Scene? scene, bool activateNow)
    {
        Name = name;
        World = world;
        Transform = new Transform(world.PoseClock);
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = scene ?? world.ActiveScene;
        Scene.Roots.Add(this);
        // Without this call the new object stays inactive in the hierarchy, whatever its own flag
        // says, until its activity is refreshed later.
        if (activateNow)
            world.RefreshActivity(this);
    }

    public string Name { get; set; }

    public World World { get; }

    public Transform Transform { get; }

    /// <summary>The scene this object (or its root) belongs to.</summary>
    public Scene Scene { get; internal set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value)
                return;
            // Setting the same layer returns above, so it doesn't make layer-sorted data look out
            // of date.
            _layer = value;
            LayerVersion++;
        }
    }

    private int _layer;

    /// <summary>Grows whenever any object's layer changes, so what is sorted by layer can tell it is out of date.</summary>
    internal static int LayerVersion { get; private set; }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    internal bool ActiveInHierarchyField { get => _activeInHierarchy; set => _activeInHierarchy = value; }

    /// <summary>Set when building from authored data, so no hook runs before every field is set.</summary>
    internal bool Suspended;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Grows whenever a component is added or removed, so caches of the component list can tell it changed.</summary>
    internal int ComponentsVersion { get; private set; }

    public void SetActive(bool active)
    {
        // Compares the own flag, not the hierarchy state: under an inactive parent the flag still
        // changes and counts once the parent is active.
        if (_activeSelf == active || IsDestroyed)
            return;
        _activeSelf = active;
        World.RefreshActivity(this);
    }

    /// <summary>Keeps this object (moved to the root) through scene loads and unloads.</summary>
    public void KeepAcrossScenes()
    {
        // Detached first, so a child is kept on its own, without its former parent.
        if (Transform.Parent is not null)
            Transform.SetParent(null);
        World.MoveToScene(this, World.PersistentScene);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of <paramref name="type"/>, after any that it requires (<see cref="RequiresComponentAttribute"/>) and the object lacks.</summary>
    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already given the object its one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.FullName} is not a component type that can be added");
        // The recursion adds the requirements of requirements first: if A requires B and B
        // requires C, the order is C, B, A. One that is already present is not added again.
        foreach (RequiresComponentAttribute r in CachedAttributes.RequiredBy(type))
            if (GetComponent(r.Component) is null)
                AddComponent(r.Component);
        // Also accepts a parameterless constructor that isn't public.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        // The component knows its object and is in the list before it is activated, so code run by
        // the activation can find it. On an inactive or suspended object it is only listed, and
        // activation is left for later.
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        World.ComponentsVersion++;
        if (_activeInHierarchy && !Suspended)
            World.ActivateComponent(component);
    }

    internal void DetachComponent(Component component)
    {
        // The versions grow only if the component was really in the list, so a repeated detach
        // doesn't invalidate caches.
        if (_components.Remove(component))
        {
            ComponentsVersion++;
            World.ComponentsVersion++;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        // Gives the first match in the order of adding, or null. T may be an interface, and the
        // Transform is found this way too.
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to the list without clearing it; CollectInChildren relies on this to gather a whole
    /// subtree in one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
    }

    /// <summary>
    /// Searches depth first: this object, then each child's whole subtree before the next child.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, since nothing below it can be
        // active.
        if (!includeInactive && !_activeInHierarchy)
            return null;
        T? own = GetComponent<T>();
        if (own is not null)
            return own;
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            T? found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Visits in the same order as GetComponentInChildren, parents ahead of their children.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return;
        GetComponents(list);
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            // Goes on upwards instead of giving up, because an object switched off by its own flag
            // can still have active parents.
            if (!includeInactive && !o._activeInHierarchy)
                continue;
            T? found = o.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Takes the hierarchy state from before the move. An active object put under an inactive
    /// parent compares true with false and is refreshed; a move that changes nothing costs no
    /// refresh.
    /// </summary>
    internal void OnParentChanged(bool wasActive)
    {
        if (wasActive != ComputeActiveInHierarchy())
            World.RefreshActivity(this);
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || Suspended)
            return false;
        Transform? parent = Transform.Parent;
        // Reads only the parent's cached state, not the whole chain, so a parent must be brought
        // up to date before its children are.
        return parent is null || parent.SceneObject._activeInHierarchy;
    }

    /// <summary>
    /// Gives -1 when the object is not among its scene's roots.
    /// </summary>
    internal int SceneRootIndex() => Scene.Roots.IndexOf(this);

    internal void SetSceneRootIndex(int index)
    {
        // Removed before clamping, so the count leaves this object out: with 3 roots, index 5 is
        // clamped to 2, which is the last place.
        Scene.Roots.Remove(this);
        Scene.Roots.Insert(Math.Clamp(index, 0, Scene.Roots.Count), this);
    }

    public override string ToString() => Name;
}
