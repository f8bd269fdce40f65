/*
 * Pins down how MonoSingleton finds, creates, keeps and replaces its instance. A component
 * registers itself when it initialises and then stays in its own scene; a read of Instance that
 * finds none registered searches the world, or creates an object, and the result outlives its
 * scene. The tests build these situations with harness worlds and destroyed objects, and the last
 * one loads and unloads a real level scene.
 */
using Engine.Core;
using Engine.Harness;
using Framework.Tests.Fixtures;
using Framework.Tools.Singleton;

namespace Framework.Tests.Tools.Singleton;

/// <summary>
/// Inits counts runs of the init hook. It shows that an instance created by a read initialises
/// once, and that a duplicate still initialises though Instance never returns it.
/// </summary>
internal sealed class Solo : MonoSingleton<Solo>
{
    public int Inits;

    protected override void OnInit()
    {
        base.OnInit();
        Inits++;
    }
}

/// <summary>
/// As a closed generic type, MonoSingleton&lt;LevelSolo&gt; has its own static members, so this
/// class shares no instance with Solo.
/// </summary>
internal sealed class LevelSolo : MonoSingleton<LevelSolo>
{
}

public sealed class MonoSingletonTests
{
    [Fact]
    public void Reading_with_none_present_creates_one_object_named_after_the_class_and_keeps_it()
    {
        using var h = new Harness();
        Solo first = Solo.Instance;
        Solo second = Solo.Instance;

        Assert.Same(first, second);
        Assert.Equal("Solo", first.SceneObject.Name);
        Assert.Single(h.World.FindAll<Solo>());
        Assert.Equal(1, first.Inits);
        Assert.Same(h.World.PersistentScene, first.SceneObject.Scene);
    }

    [Fact]
    public void The_first_component_to_init_is_the_instance_and_a_later_one_keeps_running_unreturned()
    {
        using var h = new Harness();
        Solo early = new SceneObject("A").AddComponent<Solo>();
        Solo late = new SceneObject("B").AddComponent<Solo>();

        Assert.Same(early, Solo.Instance);
        Assert.Equal(1, late.Inits);
        Assert.False(late.IsDestroyed);
        // Registered by its own init hook, so reading it does not move it out of its scene.
        Assert.NotSame(h.World.PersistentScene, early.SceneObject.Scene);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_absent_and_is_replaced_by_another_from_the_scene_or_a_new_one()
    {
        using var h = new Harness();
        Solo first = new SceneObject("A").AddComponent<Solo>();
        Solo other = new SceneObject("B").AddComponent<Solo>();
        EngineObject.DestroyImmediate(first.SceneObject);

        // B was passed over at its own init because A was registered. With A gone, the read must
        // find B in the world before it thinks of creating one.
        Assert.Same(other, Solo.Instance);

        EngineObject.DestroyImmediate(other.SceneObject);
        Solo created = Solo.Instance;
        Assert.NotSame(other, created);
        Assert.Equal("Solo", created.SceneObject.Name);
    }

    [Fact]
    public void An_instance_left_from_an_ended_world_is_not_returned()
    {
        Solo old;
        // The first world ends before the second begins, so the instance kept from it must be
        // recognised as stale.
        using (new Harness())
            old = Solo.Instance;
        using var h = new Harness();

        Assert.NotSame(old, Solo.Instance);
        Assert.Same(h.World, Solo.Instance.SceneObject.World);
    }

    [Fact]
    public void Self_registered_instance_dies_with_its_scene_but_one_that_a_read_had_to_find_survives()
    {
        const string level = """{"objects":[{"name":"First","components":[{"$type":"LevelSolo"}]},{"name":"Second","components":[{"$type":"LevelSolo"}]}]}""";
        // The build list sets the scene indices: Main is 0 and Level1 is 1, which is the index
        // LoadLevel and Unload use.
        using var assets = new TempAssets(
            ("Scenes/build.json", """{"scenes":["Main.json","Level1.json"]}"""),
            ("Scenes/Main.json", """{"objects":[]}"""),
            ("Scenes/Level1.json", level));
        using var h = new Harness(assets.Root, loadMainScene: true);
        LoadLevel(h);
        LevelSolo first = LevelSolo.Instance;
        Assert.Equal("First", first.SceneObject.Name);

        // The first registered itself; once it is gone the read has to find the second, and keeps it.
        EngineObject.DestroyImmediate(first.SceneObject);
        // This read has to search, unlike the one that returned First, and that makes Second
        // outlive the unload below.
        LevelSolo found = LevelSolo.Instance;
        Assert.Equal("Second", found.SceneObject.Name);
        Unload(h);

        Assert.False(found.IsDestroyed);
        Assert.Same(found, LevelSolo.Instance);

        LoadLevel(h);
        // The reload adds a new First and Second beside the kept instance. The array is taken
        // before the unload, because the destroyed ones are checked afterwards and the world may
        // no longer list them.
        LevelSolo[] all = h.World.FindAll<LevelSolo>().ToArray();
        Unload(h);
        Assert.All(all.Where(s => s != found), s => Assert.True(s.IsDestroyed));
        Assert.Same(found, LevelSolo.Instance);
    }

    private static void LoadLevel(Harness h)
    {
        // Loading is spread over frames, so the harness must be stepped until the operation
        // reports that it is done.
        AsyncOperation op = h.World.LoadSceneAsync(1)!;
        Assert.True(h.StepUntil(() => op.IsDone));
    }

    private static void Unload(Harness h)
    {
        AsyncOperation op = h.World.UnloadSceneAsync(1)!;
        Assert.True(h.StepUntil(() => op.IsDone));
    }
}
