/*
 * Tests Pool through a headless Harness world: items are cloned from a JSON template, taken with
 * GetNext, given back with Return, and the idle ones counted through Count. Each test builds the
 * Harness first, because the parent object, the pool and its clones are all made inside that
 * world. Marker, Piece and BigPiece are the components named by "$type" in the templates, and
 * SpawnerTests uses the two pieces as well. Idle items sit in a container under the parent, while
 * items handed out sit directly under the parent.
 */
using System.Numerics;
using Engine.Core;
using Engine.Harness;
using Framework.Spawn;

namespace Framework.Tests.Spawn;

internal sealed class Marker : Behaviour
{
    /// <summary>
    /// Goes up once per OnInit call, so a clone that is handed out ready for use shows exactly 1.
    /// </summary>
    public int Inits;

    protected override void OnInit() => Inits++;
}

internal class Piece : SpawnableObject
{
    /// <summary>
    /// Null until a test assigns a list, and then shared by several pieces so that the order of
    /// their deactivations can be read from it.
    /// </summary>
    public List<string>? Log;
    public string Label = "";

    public override void Deactivate()
    {
        // The base call comes first, so the entry is written after the base class has done its own
        // work for the deactivation.
        base.Deactivate();
        Log?.Add("deactivate " + Label);
    }
}

internal sealed class BigPiece : Piece
{
}

public sealed class PoolTests
{
    /// <summary>
    /// The position is off the origin so that a clone still at its template placement can be told
    /// from an item that was reset on return.
    /// </summary>
    private static Template MarkerTemplate() =>
        Templates.FromJson("Thing", """{"position":[1,2,3],"components":[{"$type":"Marker"}]}""");

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 2)]
    [InlineData(3, 2)]
    [InlineData(3, 4)]
    public void The_pool_grows_to_the_most_items_out_at_once_and_never_shrinks(int capacity, int taken)
    {
        // With capacity 3 and 2 taken, Count goes 3, 1, 3. With capacity 3 and 4 taken it goes 3,
        // 0, 4, since the fourth request finds nothing idle and gets a new clone that joins the
        // pool on return.
        using var h = new Harness();
        Transform parent = new SceneObject("Parent").Transform;
        var pool = new Pool<Marker>(MarkerTemplate(), parent, capacity);
        Assert.Equal(capacity, pool.Count);

        Marker[] items = Enumerable.Range(0, taken).Select(_ => pool.GetNext()!).ToArray();
        Assert.All(items, m => Assert.True(m.SceneObject.ActiveSelf));
        Assert.All(items, m => Assert.Same(parent, m.Transform.Parent));
        Assert.Equal(Math.Max(capacity - taken, 0), pool.Count);
        foreach (Marker m in items)
            pool.Return(m);

        Assert.Equal(Math.Max(capacity, taken), pool.Count);
        Assert.Equal(Math.Max(capacity, taken), h.World.FindAll<Marker>(includeInactive: true).Count);
    }

    [Fact]
    public void The_container_sits_under_the_parent_and_is_named_after_the_templates_own_type()
    {
        using var h = new Harness();
        Transform parent = new SceneObject("Parent").Transform;
        Template template = Templates.FromJson("Big", """{"components":[{"$type":"BigPiece"}]}""");

        _ = new Pool<SpawnableObject>(template, parent, 0);

        Assert.Equal("[BigPiece] Pool", Assert.Single(parent.Children).SceneObject.Name);
    }

    [Fact]
    public void A_returned_item_is_idle_at_the_origin_in_the_container_and_handed_out_last()
    {
        using var h = new Harness();
        Transform parent = new SceneObject("Parent") { }.Transform;
        // With the parent at x = 5, an item merely reset to local zero beneath it could end up at
        // (5, 0, 0), which the world position check below would catch.
        parent.Position = new Vector3(5, 0, 0);
        var pool = new Pool<Marker>(MarkerTemplate(), parent, 2);
        Marker a = pool.GetNext()!, b = pool.GetNext()!;
        b.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        Transform container = parent.Children.Single(c => c.SceneObject.Name == "[Marker] Pool");

        // Returned in the order b, a and expected back in the same order, so idle items form a
        // queue: first in, first out.
        pool.Return(b);
        pool.Return(a);

        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, b.Transform.Position);
        Assert.Equal(Quaternion.Identity, b.Transform.LocalRotation);
        Assert.Same(container, b.Transform.Parent);
        Assert.Same(b, pool.GetNext());
        Assert.Same(a, pool.GetNext());
    }

    [Fact]
    public void A_fresh_clone_keeps_its_template_placement_and_is_counted_only_once_returned()
    {
        using var h = new Harness();
        Transform parent = new SceneObject("Parent").Transform;
        var pool = new Pool<Marker>(MarkerTemplate(), parent, 0);

        Marker fresh = pool.GetNext()!;

        Assert.Equal(new Vector3(1, 2, 3), fresh.Transform.LocalPosition);
        Assert.Equal(1, fresh.Inits);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void Dispose_destroys_the_idle_items_and_the_container_but_not_those_out()
    {
        using var h = new Harness();
        Transform parent = new SceneObject("Parent").Transform;
        var pool = new Pool<Marker>(MarkerTemplate(), parent, 4);
        Marker out1 = pool.GetNext()!, out2 = pool.GetNext()!;

        // Two of the four items are out here, so Dispose has two idle ones to destroy. The parent
        // is then left with two children, the items out, as the container is gone too.
        pool.Dispose();
        h.Step();

        Assert.Equal(0, pool.Count);
        Assert.Equal(new[] { out1, out2 }, h.World.FindAll<Marker>(includeInactive: true));
        Assert.Equal(2, parent.Children.Count);
        Assert.Null(pool.GetNext());
        // A disposed pool has no place for a late return, so the item is destroyed instead and is
        // gone by the end of the next step.
        pool.Return(out1);
        h.Step();
        Assert.True(out1.IsDestroyed);
    }

    [Fact]
    public void An_idle_item_destroyed_meanwhile_is_handed_out_as_none_and_the_next_request_clones()
    {
        using var h = new Harness();
        var pool = new Pool<Marker>(MarkerTemplate(), new SceneObject("Parent").Transform, 1);
        // Destroys the idle object behind the pool's back, leaving a dead entry in the pool. The
        // first request uses that entry up and yields null, and the second finds the pool empty
        // and clones.
        EngineObject.DestroyImmediate(h.World.FindAll<Marker>(includeInactive: true).Single().SceneObject);

        Assert.Null(pool.GetNext());
        Assert.NotNull(pool.GetNext());
    }

    [Fact]
    public void A_template_without_the_pooled_component_is_refused_before_anything_is_cloned()
    {
        using var h = new Harness();
        Template template = Templates.FromJson("Plain", """{"name":"Plain"}""");

        var e = Assert.Throws<InvalidOperationException>(() => new Pool<Marker>(template, new SceneObject("Parent").Transform, 2));

        Assert.Equal("Template 'Plain' has no Marker on its root, so it cannot be pooled as one", e.Message);
        // Finding no object named after the template shows that the check on the root component
        // comes before the two requested clones are made.
        Assert.Null(h.World.Find("Plain"));
    }
}
