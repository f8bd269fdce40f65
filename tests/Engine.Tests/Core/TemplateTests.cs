/*
 * Checks that templates read from JSON build fresh object hierarchies with their overrides,
 * references and field values in place before any init hook runs. The constructor writes a small
 * set of templates, two scenes and a resource, then builds the harness on that folder. Tests get a
 * template by name through Templates.Load or from inline text through Templates.FromJson,
 * instantiate it and inspect the Carrier components of the clone. Failure cases also check that
 * the active scene has no root objects left.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class TemplateTests : IDisposable
{
    private readonly TempAssets _assets = new("Main.json", "Level.json");
    private readonly Harness.Harness _h;

    public TemplateTests()
    {
        Journal.Reset();
        // The base case for most tests: a root with Count 1 and a child Arm with Count 2, so an
        // override or a shared instance shows up as a different number.
        _assets.Write("Templates/Inner.json", """
            { "name": "Inner", "components": [{ "$type": "Carrier", "Count": 1, "Values": [1, 2] }],
              "children": [{ "name": "Arm", "components": [{ "$type": "Carrier", "Count": 2 }] }] }
            """);
        // Nests Inner and reaches into it from both sides: the outer Carrier refers to Arm through
        // the path "inner/Arm", and the override for "Arm:Carrier" refers back to the outer root.
        // Under "set", a key is a component type, with a child path and a colon before it for a
        // descendant.
        _assets.Write("Templates/Outer.json", """
            { "name": "Outer", "id": "outer",
              "components": [{ "$type": "Carrier", "Other": { "$ref": "inner/Arm" }, "Spawn": { "$template": "Inner" } }],
              "children": [{ "template": "Inner", "id": "inner", "name": "Renamed", "position": [1, 0, 0],
                             "set": { "Carrier": { "Count": 10 }, "Arm:Carrier": { "Count": 20, "Target": { "$ref": "outer" } } } }] }
            """);
        // A contains B as its base and B contains A as a child, so expanding either would never
        // end.
        _assets.Write("Templates/Loop/A.json", """{ "template": "Loop/B" }""");
        _assets.Write("Templates/Loop/B.json", """{ "children": [{ "template": "Loop/A" }] }""");
        // Egg and Hen name each other only in fields, which hold a template without expanding it.
        _assets.Write("Templates/Egg.json", """{ "components": [{ "$type": "Carrier", "Spawn": { "$template": "Hen" } }] }""");
        _assets.Write("Templates/Hen.json", """{ "components": [{ "$type": "Carrier", "Count": 2, "Spawn": { "$template": "Egg" } }] }""");
        _assets.Write("Scenes/Main.json", """{ "objects": [] }""");
        _assets.Write("Scenes/Level.json", """
            { "objects": [{ "template": "Inner", "name": "Placed", "set": { "Carrier": { "Text": "from the scene" } } }] }
            """);
        _assets.Write("Resources/Tuning/Fast.json", """{ "Speed": 3 }""");
        _h = new Harness.Harness(_assets.Root);
    }

    public void Dispose()
    {
        Journal.Reset();
        _h.Dispose();
        _assets.Dispose();
    }

    [Fact]
    public void Every_clone_is_a_fresh_hierarchy()
    {
        Template inner = Templates.Load("Inner");
        // Loading by name twice gives the same template object; only its clones are new.
        Assert.Same(inner, Templates.Load("Inner"));
        Carrier a = inner.Instantiate<Carrier>();
        Carrier b = inner.Instantiate<Carrier>();
        // Changes the first clone's list and child name; the second clone and one made afterwards
        // must still show [1, 2], so neither the template nor its clones share the list.
        a.Values.Add(3);
        a.Transform.GetChild(0).SceneObject.Name = "Changed";
        Assert.Equal(new[] { 1, 2 }, b.Values);
        Assert.NotSame(a.Transform.GetChild(0), b.Transform.GetChild(0));
        Assert.Equal("Arm", b.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal(new[] { 1, 2 }, inner.Instantiate<Carrier>().Values);
    }

    [Fact]
    public void Every_field_including_references_is_set_before_the_first_init_hook()
    {
        Carrier root = Templates.FromJson("Pair", """
            { "components": [{ "$type": "Carrier", "Other": { "$ref": "kid" } }],
              "children": [{ "id": "kid", "name": "Kid", "components": [{ "$type": "Carrier", "Count": 5 }] }] }
            """).Instantiate<Carrier>();
        Assert.Equal(5, root.SeenAtInit); // the parent's hook runs first, yet sees its child's value
        Assert.Same(root.Transform.Find("Kid")!.SceneObject.GetComponent<Carrier>(), root.Other);
    }

    [Fact]
    public void A_template_instance_inside_a_template_takes_its_overrides_and_references()
    {
        SceneObject outer = Templates.Load("Outer").Instantiate();
        Carrier outerCarrier = outer.GetComponent<Carrier>()!;
        SceneObject inner = outer.Transform.Find("Renamed")!.SceneObject;
        Carrier innerCarrier = inner.GetComponent<Carrier>()!;
        Carrier arm = inner.Transform.Find("Arm")!.SceneObject.GetComponent<Carrier>()!;

        Assert.Equal(new Vector3(1, 0, 0), inner.Transform.LocalPosition);
        Assert.Equal(10, innerCarrier.Count);
        Assert.Equal(new[] { 1, 2 }, innerCarrier.Values); // what the override leaves alone stays
        Assert.Equal(20, arm.Count);
        // One kind of reference serves several field types: Target receives the object's
        // Transform, while Other receives the Carrier on the object it names.
        Assert.Same(outer.Transform, arm.Target);
        Assert.Same(arm, outerCarrier.Other);
        // The outer root already saw 20, the overridden count of Arm and not the 2 from Inner, so
        // overrides are in place before the hooks.
        Assert.Equal(20, outerCarrier.SeenAtInit);
        Assert.Same(Templates.Load("Inner"), outerCarrier.Spawn);
        Assert.Equal(1, Templates.Load("Inner").Instantiate<Carrier>().Count); // the template itself is untouched
    }

    [Fact]
    public void A_child_of_a_template_instance_can_go_under_one_of_its_descendants()
    {
        SceneObject outer = Templates.FromJson("Crowned", """
            { "template": "Inner", "children": [{ "name": "Crown", "under": "Arm", "position": [0, 1, 0] }, { "name": "Beside" }] }
            """).Instantiate();
        Transform arm = outer.Transform.Find("Arm")!;
        // "under" names a descendant of the instance, so Crown goes below Arm, and its position is
        // local to Arm. Beside has no "under" and hangs from the instance root.
        Assert.Same(arm, outer.Transform.Find("Arm/Crown")!.Parent);
        Assert.Equal(new Vector3(0, 1, 0), arm.Find("Crown")!.LocalPosition);
        Assert.Same(outer.Transform, outer.Transform.Find("Beside")!.Parent);
    }

    [Fact]
    public void A_scene_places_template_instances_with_overrides()
    {
        _h.World.LoadScene(1);
        SceneObject placed = _h.World.Find("Placed")!;
        Assert.Equal("from the scene", placed.GetComponent<Carrier>()!.Text);
        // The scene overrides Text alone, so Count keeps the 1 of the template.
        Assert.Equal(1, placed.GetComponent<Carrier>()!.Count);
        Assert.NotNull(placed.Transform.Find("Arm"));
    }

    [Fact]
    public void Templates_that_contain_themselves_are_refused()
    {
        // The cycle is found on loading, before anything is instantiated, so no object can be left
        // in the scene.
        var e = Assert.Throws<AuthoredDataException>(() => Templates.Load("Loop/A"));
        Assert.Contains("contains itself", e.Message);
        Assert.Empty(_h.World.ActiveScene.RootObjects);
    }

    [Fact]
    public void Templates_may_refer_to_each_other_through_fields()
    {
        Carrier egg = Templates.Load("Egg").Instantiate<Carrier>();
        Carrier hen = egg.Spawn!.Instantiate<Carrier>();
        Assert.Equal(2, hen.Count);
        Carrier egg2 = hen.Spawn!.Instantiate<Carrier>();
        // The chain alternates: egg2 spawns a Hen, and that Hen's own Spawn is the Egg template
        // again.
        Assert.Equal("Egg", egg2.Spawn!.Instantiate<Carrier>().Spawn!.Name);
    }

    [Fact]
    public void Instantiate_places_the_clone_in_the_world_and_under_a_parent()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(0, 0, 10);
        // Position and rotation are world values even with a parent: under a parent at z = 10, a
        // clone at world z = 3 has a local z of -7.
        SceneObject clone = Templates.Load("Inner").Instantiate(new Vector3(1, 2, 3), Rotation.Euler(0, 90, 0), parent.Transform);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), clone.Transform.Position) < 1e-5f);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), clone.Transform.Rotation) < 0.01f);
        Assert.True(clone.ActiveInHierarchy);
    }

    [Fact]
    public void Every_kind_of_value_is_read()
    {
        Carrier c = Templates.FromJson("All", """
            { "components": [{ "$type": "Carrier", "Count": 3, "Speed": 1.5, "Text": "hi", "Flag": true, "Mode": "Run",
                "Offset": [1, 2, 3], "Turn": [0, 90, 0], "Tint": "#FF000080", "Values": [4, 5],
                "Tuning": { "Speed": 2, "Offset": { "y": 1 }, "Names": ["a", "b"], "_hidden": 9 },
                "Shape": { "$type": "Circle", "Label": "round", "Radius": 2 },
                "Thing": { "$ref": "me" }, "Asset": { "$asset": "Tuning/Fast" }, "_secret": 42 }],
              "id": "me" }
            """).Instantiate<Carrier>();
        Assert.Equal((3, 1.5f, "hi", true, Mode.Run), (c.Count, c.Speed, c.Text, c.Flag, c.Mode));
        Assert.Equal(new Vector3(1, 2, 3), c.Offset);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), c.Turn) < 0.01f);
        // The colour text is red, green, blue and alpha in hex; the final 80 is 128, hence an
        // alpha of 128/255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), c.Tint);
        Assert.Equal(new[] { 4, 5 }, c.Values);
        // The partial offset { "y": 1 } sets y and leaves x and z at 0. Keys with a leading
        // underscore reach members that are read here as Hidden and Secret.
        Assert.Equal((2f, new Vector3(0, 1, 0), 9, true), (c.Tuning!.Speed, c.Tuning.Offset, c.Tuning.Hidden, c.Tuning.AfterReadRan));
        Assert.Equal(new[] { "a", "b" }, c.Tuning.Names);
        Assert.Equal(("round", 2f), (c.Shape!.Label, ((Circle)c.Shape).Radius));
        // The id stands on the same object that refers to it, so a reference may point to its own
        // owner.
        Assert.Same(c.SceneObject, c.Thing);
        Assert.Same(Resources.Load<Tuning>("Tuning/Fast"), c.Asset);
        Assert.Equal(42, c.Secret);
    }

    [Fact]
    public void A_failure_while_building_leaves_nothing_behind_and_runs_no_hook()
    {
        int loads = 0;
        // The loader succeeds on its first call and throws on later ones. FromJson can therefore
        // accept the template, and the failure comes up inside Instantiate.
        NamedAssets.Register("flaky", typeof(Tuning), _ => loads++ == 0 ? new Tuning() : throw new IOException("gone"));
        Template t = Templates.FromJson("Flaky", """
            { "components": [{ "$type": "Probe" }], "children": [{ "components": [{ "$type": "Carrier", "Asset": { "$flaky": "x" } }] }] }
            """);
        var e = Assert.Throws<AuthoredDataException>(() => t.Instantiate());
        Assert.Contains("$.children[0].components[0].Asset.$flaky", e.Message);
        // The root with its Probe precedes the failing child in the data, so an empty scene and
        // Journal show that the half-built part was removed before any hook ran.
        Assert.Empty(_h.World.ActiveScene.RootObjects);
        Assert.Empty(Journal.Entries);
    }
}
