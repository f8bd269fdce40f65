/*
 * Checks that a scene file may hold a layout record, which is expanded into further scene objects,
 * and that a faulty one is refused as a whole. The constructor writes an empty main scene and
 * builds the harness on the temporary folder; a test then writes Level.json and loads it by build
 * index 1. Results are read from the loaded scene, the log lines and the static Journal, which
 * probes write to when their hooks run.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class SceneLayoutTests : IDisposable
{
    /// <summary>
    /// The order of the names gives the build indices: Main.json is 0 and Level.json is 1.
    /// </summary>
    private readonly TempAssets _assets = new("Main.json", "Level.json");
    private readonly Harness.Harness _h;

    public SceneLayoutTests()
    {
        Journal.Reset();
        _assets.Write("Scenes/Main.json", """{ "objects": [] }""");
        _h = new Harness.Harness(_assets.Root);
    }

    public void Dispose()
    {
        Journal.Reset();
        // The harness was built on the asset folder, so it is disposed before the folder is.
        _h.Dispose();
        _assets.Dispose();
    }

    [Fact]
    public void A_layout_expands_into_objects_after_the_listed_ones_and_may_refer_to_them()
    {
        _assets.Write("Scenes/Level.json", """
            { "name": "Level", "objects": [{ "name": "Keeper", "id": "keeper", "components": [{ "$type": "Probe" }] }],
              "layout": { "$type": "Row", "Count": 3 } }
            """);

        Scene level = _h.World.LoadScene(1)!;

        Assert.Equal(new[] { "Keeper", "Probe 0", "Probe 1", "Probe 2" }, level.RootObjects.Select(o => o.Name));
        Assert.Equal(new[] { 0, 1, 2 }, level.RootObjects.Skip(1).Select(o => o.GetComponent<Probe>()!.Value));
        // Row spaces its probes one unit apart from 0, so the third probe, at list index 3 behind
        // Keeper, stands at x = 2.
        Assert.Equal(2f, level.RootObjects[3].Transform.Position.X);
    }

    /// <summary>
    /// Each row pairs a scene with the JSON path and text expected in the log. The path names the
    /// innermost faulty place: a bad count points to $.layout.Count, a missing type to $.layout
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("""{ "layout": { "$type": "Row", "Count": -1 } }""", "$.layout.Count: a row is never shorter than empty")]
    [InlineData("""{ "layout": { "Count": 2 } }""", "$.layout: cannot read a value of an ISceneLayout without \"$type\"")]
    [InlineData("""{ "layout": { "$type": "Probe" } }""", "$.layout.$type: no type named 'Probe' that is a ISceneLayout")]
    [InlineData("""{ "layout": { "$type": "Row", "Cuont": 2 } }""", "$.layout.Cuont: a Row has no authored field 'Cuont' (known: Count)")]
    [InlineData("""{ "layout": null }""", "$.layout: expected a layout record with \"$type\"")]
    [InlineData("""{ "name": "Level" }""", "$.objects: expected a list of scene objects")]
    [InlineData("""{ "objects": [], "layuot": {} }""", "$.layuot: unknown key (known: name, objects, layout)")]
    public void A_bad_layout_is_refused_with_the_file_and_the_place(string scene, string message)
    {
        _assets.Write("Scenes/Level.json", scene);

        Assert.Null(_h.World.LoadScene(1));

        Assert.Contains("Assets/Scenes/Level.json: " + message, _h.LogLines.Messages(LogLevel.Error));
        // No probe hook ran, so the refusal came before anything went live.
        Assert.Empty(Journal.Entries);
    }
}
