/*
 * Checks how components and objects are found from an object downwards, upwards and across the
 * whole world, and when inactive ones count. Most tests share one small tree in which Hidden is
 * switched off, so that Deep is inactive through its parent although its own flag is on. The
 * searches are compared by identity and, where several results come back, by order.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class LookupTests : IDisposable
{
    private readonly Harness.Harness _h = new();

    public LookupTests() => Journal.Reset();

    public void Dispose()
    {
        Journal.Reset();
        _h.Dispose();
    }

    // Root (Idle) ─┬─ Hidden (inactive, Probe) ── Deep (Probe)
    //              └─ Shown (Probe)
    private (SceneObject Root, Probe Hidden, Probe Deep, Probe Shown) Tree()
    {
        SceneObject root = Templates.FromJson("Tree", """
            { "name": "Root", "components": [{ "$type": "Idle" }],
              "children": [
                { "name": "Hidden", "active": false, "components": [{ "$type": "Probe" }],
                  "children": [{ "name": "Deep", "components": [{ "$type": "Probe" }] }] },
                { "name": "Shown", "components": [{ "$type": "Probe" }] } ] }
            """).Instantiate();
        // The path is followed from the root by child names, through inactive objects as well,
        // which is how Hidden and Deep are reached.
        Probe P(string path) => root.Transform.Find(path)!.SceneObject.GetComponent<Probe>()!;
        return (root, P("Hidden"), P("Hidden/Deep"), P("Shown"));
    }

    [Fact]
    public void Lookups_in_children_skip_inactive_objects_unless_asked()
    {
        var (root, hidden, deep, shown) = Tree();
        Assert.NotNull(root.GetComponent<Idle>());
        Assert.Null(root.GetComponent<Probe>());
        Assert.Same(shown, root.GetComponentInChildren<Probe>());
        Assert.Same(hidden, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Equal(new[] { shown }, root.GetComponentsInChildren<Probe>());
        // The order is depth first: Deep, below Hidden, comes before Hidden's sibling Shown.
        Assert.Equal(new[] { hidden, deep, shown }, root.GetComponentsInChildren<Probe>(includeInactive: true));
        // The transform is a component too and comes first.
        Assert.Equal(new Component[] { root.Transform, root.GetComponent<Idle>()! }, root.GetComponents<Component>());
    }

    [Fact]
    public void A_lookup_through_the_children_allocates_nothing()
    {
        var (root, _, _, shown) = Tree();
        // One call is made before measuring, so that one-time allocations are not counted.
        Probe? found = root.GetComponentInChildren<Probe>(); // warm-up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            found = root.GetComponentInChildren<Probe>();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(shown, found);
    }

    [Fact]
    public void Lookups_in_parents_walk_up_from_the_object_itself()
    {
        var (root, _, deep, shown) = Tree();
        Assert.Same(root.GetComponent<Idle>(), shown.GetComponentInParent<Idle>());
        Assert.Same(shown, shown.GetComponentInParent<Probe>());
        // Deep and Hidden are inactive, yet the search climbs past them to the active Idle on the
        // root.
        Assert.Same(root.GetComponent<Idle>(), deep.GetComponentInParent<Idle>());
        Assert.Same(deep, deep.GetComponentInParent<Probe>(includeInactive: true));
        Assert.Null(root.GetComponentInParent<Probe>());
    }

    [Fact]
    public void FindFirst_returns_an_active_component_of_any_loaded_scene()
    {
        var (_, hidden, deep, shown) = Tree();
        Assert.Same(shown, _h.World.FindFirst<Probe>());
        shown.SceneObject.SetActive(false);
        // Hidden and Deep were inactive from the start, so no active Probe is left in the tree.
        Assert.Null(_h.World.FindFirst<Probe>());
        Assert.Equal(new[] { hidden, deep, shown }, _h.World.FindAll<Probe>(includeInactive: true));

        var kept = new SceneObject("Kept");
        Probe persistent = kept.AddComponent<Probe>();
        kept.KeepAcrossScenes();
        // The tree's probes are all inactive, so this can only come from the object kept across
        // scenes.
        Assert.Same(persistent, _h.World.FindFirst<Probe>());
        Assert.Same(kept, _h.World.Find("Kept"));
        // Finding by name does not skip inactive objects, unlike FindFirst.
        Assert.Same(hidden.SceneObject, _h.World.Find("Hidden"));
    }

    [Fact]
    public void AddComponent_runs_the_hooks_at_once_on_an_active_object_and_refuses_non_components()
    {
        var o = new SceneObject("O");
        o.AddComponent<Probe>();
        Assert.Equal(new[] { "O:init", "O:enable" }, Journal.Entries);
        // Transform is refused although it is a component; string is refused because it is none.
        Assert.Throws<ArgumentException>(() => o.AddComponent(typeof(Transform)));
        Assert.Throws<ArgumentException>(() => o.AddComponent(typeof(string)));
    }
}
