/*
 * Tests Spawner, which puts a Pool behind Activate, Spawn and Clear and keeps track of the objects
 * that are out. Activate has to come before Spawn, either by a direct call or from authored
 * settings, and until then Spawn returns null. A spawned object goes back to the pool when its own
 * Deactivate is called, so the tests drive returns through the object and then read Count,
 * MaxCount and the number of idle children. Piece and BigPiece from the pool tests serve as the
 * spawned types.
 */
using Engine.Core;
using Engine.Harness;
using Framework.Spawn;
using Framework.Tests.Fixtures;

namespace Framework.Tests.Spawn;

public sealed class SpawnerTests
{
    /// <summary>
    /// The type name serves both as the template's name and as its single component, so it has to
    /// be a type the template reader can resolve.
    /// </summary>
    private static SpawnerSettings Settings(int capacity, string type = "Piece") => new()
    {
        ObjectTemplate = Templates.FromJson(type, $$"""{"components":[{"$type":"{{type}}"}]}"""),
        PoolCapacity = capacity,
    };

    private static Spawner NewSpawner() => new SceneObject("Spawner").AddComponent<Spawner>();

    /// <summary>
    /// Counts the children of the pool's container. Spawned objects and authored children are also
    /// direct children of the spawner, so the container is picked by the end of its name, and
    /// Single throws if there is not exactly one.
    /// </summary>
    private static int Idle(Spawner spawner) =>
        spawner.Transform.Children.Single(c => c.SceneObject.Name.EndsWith("] Pool", StringComparison.Ordinal)).Children.Count;

    [Fact]
    public void Without_settings_it_stays_inactive_until_activated_and_the_first_activation_wins()
    {
        using var h = new Harness();
        Spawner spawner = NewSpawner();
        Assert.Null(spawner.Spawn());

        spawner.Activate(Settings(2));
        // Differs from the first call in both capacity and type, so the checks for 2 idle objects
        // and for exactly Piece would each expose a second activation that took effect.
        spawner.Activate(Settings(5, "BigPiece"));

        Assert.Equal(2, Idle(spawner));
        Assert.IsType<Piece>(spawner.Spawn());
    }

    [Fact]
    public void Deactivating_returns_an_object_and_the_next_spawn_reuses_it_without_raising_the_maximum()
    {
        using var h = new Harness();
        Spawner spawner = NewSpawner();
        spawner.Activate(Settings(3));
        SpawnableObject a = spawner.Spawn()!, b = spawner.Spawn()!, c = spawner.Spawn()!;

        // Three are out and none idle, so b becomes the one idle object and must be what the next
        // spawn gets. Count goes 3, 2, 3 while MaxCount holds at 3, since the reuse creates
        // nothing.
        b.Deactivate();
        Assert.Equal((2, 3), (spawner.Count, spawner.MaxCount));
        Assert.Equal(new[] { a, c }, spawner.ActiveObjects);

        Assert.Same(b, spawner.Spawn());
        Assert.Equal((3, 3), (spawner.Count, spawner.MaxCount));
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.Same(spawner.Transform, b.Transform.Parent);
    }

    [Fact]
    public void Clear_deactivates_the_last_spawned_first_and_leaves_everything_idle()
    {
        using var h = new Harness();
        var log = new List<string>();
        Spawner spawner = NewSpawner();
        // A capacity of 2 with five spawns makes the pool clone three more, and after Clear all
        // five lie idle.
        spawner.Activate(Settings(2));
        for (int i = 1; i <= 5; i++)
        {
            var piece = (Piece)spawner.Spawn()!;
            piece.Label = i.ToString();
            piece.Log = log;
        }

        spawner.Clear();

        Assert.Equal(new[] { "deactivate 5", "deactivate 4", "deactivate 3", "deactivate 2", "deactivate 1" }, log);
        Assert.Equal((0, 5, 5), (spawner.Count, spawner.MaxCount, Idle(spawner)));
    }

    [Fact]
    public void Each_spawn_subscribes_once_so_every_deactivation_returns_the_object_exactly_once()
    {
        using var h = new Harness();
        Spawner spawner = NewSpawner();
        // With one object in the pool, the second spawn has to hand out the same instance, which
        // puts a repeated subscription on one event to the test.
        spawner.Activate(Settings(1));
        SpawnableObject first = spawner.Spawn()!;
        first.Deactivate();
        SpawnableObject again = spawner.Spawn()!;
        int raised = 0;
        again.Deactivated += _ => raised++;

        again.Deactivate();

        Assert.Same(first, again);
        Assert.Equal(1, raised);
        Assert.Equal(1, Idle(spawner));
        again.Deactivate(); // no longer the spawner's: nothing is returned twice
        Assert.Equal(1, Idle(spawner));
    }

    [Fact]
    public void An_authored_spawner_activates_itself_from_its_settings()
    {
        // Holds the asset that "$template":"Piece" refers to, and so must exist before the harness
        // is given its root. Being declared first, it is also disposed last.
        using var assets = new TempAssets(("Templates/Piece.json", """{"components":[{"$type":"Piece"}]}"""));
        using var h = new Harness(assets.Root);
        Template template = Templates.FromJson("Spawners", """
            {"components":[{"$type":"Spawner","_settings":{"ObjectTemplate":{"$template":"Piece"},"PoolCapacity":3}}],
             "children":[{"name":"Off","components":[{"$type":"Spawner","_activateOnAwake":false,"_settings":{"ObjectTemplate":{"$template":"Piece"},"PoolCapacity":3}}]}]}
            """);

        Spawner spawner = template.Instantiate<Spawner>();

        Assert.Equal(3, Idle(spawner));
        // The child has the same settings as the root but turns off _activateOnAwake, so having
        // settings is not enough for it to spawn.
        Assert.Null(spawner.Transform.Find("Off")!.SceneObject.GetComponent<Spawner>()!.Spawn());
    }

    [Fact]
    public void After_dispose_the_active_objects_stay_and_nothing_more_is_handed_out()
    {
        using var h = new Harness();
        Spawner spawner = NewSpawner();
        spawner.Activate(Settings(2));
        SpawnableObject active = spawner.Spawn()!;

        spawner.Dispose();
        // Activating again after Dispose must not bring the spawner back, so the Spawn below still
        // returns null.
        spawner.Activate(Settings(2));
        h.Step();

        Assert.Null(spawner.Spawn());
        Assert.False(active.IsDestroyed);
        // The active object is the spawner's sole remaining child, so the pool's container has
        // been destroyed with its idle objects.
        Assert.Equal(new[] { active.Transform }, spawner.Transform.Children);
    }

    [Fact]
    public void Objects_spawned_before_a_late_init_hook_stay_tracked()
    {
        using var h = new Harness();
        var holder = new SceneObject("Holder");
        // Deactivated before the component is added, so the spawner's init hook is held back until
        // SetActive(true). Activate and Spawn run ahead of it, and the hook must not reset what
        // they have already tracked.
        holder.SetActive(false);
        Spawner spawner = holder.AddComponent<Spawner>();
        spawner.Activate(Settings(1));
        spawner.Spawn();

        holder.SetActive(true);

        Assert.Equal(1, spawner.Count);
    }
}
