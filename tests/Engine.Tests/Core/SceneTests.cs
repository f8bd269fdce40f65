/*
 * Checks loading and unloading of scenes by build index, both at once and spread over frames, and
 * how bad files and bad build lists are reported. The constructor writes a good main scene, a good
 * level and two broken files before it builds the harness on them. Asynchronous calls return an
 * operation that finishes only while the harness steps, so tests step until it is done and then
 * look at the world. Probes record their hooks with frame numbers in the static Journal, which
 * shows when objects were built or destroyed, or that none were.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    /// <summary>
    /// The position in this list is the build index, 0 to 4. Missing.json is listed but never
    /// written, which makes index 4 the case of an absent file.
    /// </summary>
    private readonly TempAssets _assets = new("Main.json", "Level1.json", "Broken.json", "NotJson.json", "Missing.json");
    private readonly Harness.Harness _h;

    public SceneTests()
    {
        // With frames on, entries end in the frame number, as in "Game:init@0"; the expected
        // strings below depend on it.
        Journal.Reset(withFrames: true);
        _assets.Write("Scenes/Main.json", """{ "objects": [{ "name": "Game", "components": [{ "$type": "Probe" }] }] }""");
        _assets.Write("Scenes/Level1.json", """
            { "name": "Level1", "objects": [
                { "name": "Level", "id": "level", "components": [{ "$type": "Probe", "Value": 7 }],
                  "children": [{ "name": "Gate", "components": [{ "$type": "Probe", "Other": { "$ref": "level" } }] }] },
                { "name": "Keeper", "components": [{ "$type": "Probe" }] } ] }
            """);
        // The faulty object comes second on purpose: the valid "Fine" before it would leave
        // Journal entries if objects were built one by one while reading.
        _assets.Write("Scenes/Broken.json", """
            { "objects": [
                { "name": "Fine", "components": [{ "$type": "Probe" }] },
                { "name": "Bad", "components": [{ "$type": "Probe", "Value": "seven" }] } ] }
            """);
        _assets.Write("Scenes/NotJson.json", """{ "objects": [ { "name": "X", } """);
        _h = new Harness.Harness(_assets.Root);
    }

    public void Dispose()
    {
        Journal.Reset();
        _h.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// Steps until the operation is done, which is also the case for a failed load, so a caller
    /// that cares has to check Succeeded. The index must be in the build list, as the operation is
    /// null otherwise.
    /// </summary>
    private AsyncOperation LoadLevel(int index)
    {
        AsyncOperation op = _h.World.LoadSceneAsync(index)!;
        Assert.True(_h.StepUntil(() => op.IsDone));
        return op;
    }

    [Fact]
    public void LoadMainScene_builds_index_0_and_takes_earlier_objects_along()
    {
        // Made before any scene is loaded, this object must end up in the main scene along with
        // those from the file.
        var early = new SceneObject("Early");
        Scene main = _h.World.LoadMainScene();
        Assert.Same(main, _h.World.ActiveScene);
        Assert.Equal(0, main.BuildIndex);
        Assert.Same(main, early.Scene);
        Assert.Equal(new[] { "Game:init@0", "Game:enable@0" }, Journal.Of("Game"));
        Assert.Same(main, new SceneObject("Late").Scene);
    }

    [Fact]
    public void An_additive_load_finishes_on_a_later_frame_with_every_hook_run()
    {
        // Two frames pass first, so a completion frame above 2 proves that the load did not finish
        // inside the call.
        _h.Step(2);
        AsyncOperation op = _h.World.LoadSceneAsync(1)!;
        int completedAt = -1;
        op.Completed += _ => completedAt = Time.FrameCount;
        Assert.False(op.IsDone);
        Assert.Null(_h.World.GetSceneByBuildIndex(1));

        Assert.True(_h.StepUntil(() => op.IsDone));
        Assert.True(completedAt > 2);
        Assert.Equal(1f, op.Progress);
        Assert.True(op.Succeeded);
        Scene level = _h.World.GetSceneByBuildIndex(1)!;
        Assert.True(level.IsLoaded);
        Assert.Equal("Level1", level.Name);
        Assert.Equal(new[] { "Level", "Keeper" }, level.RootObjects.Select(o => o.Name));

        // built in the scene pass, so the start pass of the same frame starts them
        Assert.Equal(new[] { $"Level:init@{completedAt}", $"Level:enable@{completedAt}", $"Level:start@{completedAt}" },
            Journal.Of("Level").Take(3));
        // Gate is a child of Level, and a parent's init hook runs before its child's.
        Assert.True(Journal.Entries.IndexOf($"Level:init@{completedAt}") < Journal.Entries.IndexOf($"Gate:init@{completedAt}"));
        Probe gate = _h.World.Find("Gate")!.GetComponent<Probe>()!;
        // The reference in the file names the object's id, yet the field receives the Probe
        // component on that object.
        Assert.Same(_h.World.Find("Level")!.GetComponent<Probe>(), gate.Other);
        Assert.Equal(7, gate.Other!.Value);
    }

    [Fact]
    public void Unloading_destroys_the_scene_objects_on_a_later_frame_but_not_those_kept_across_scenes()
    {
        LoadLevel(1);
        SceneObject level = _h.World.Find("Level")!;
        SceneObject keeper = _h.World.Find("Keeper")!;
        keeper.KeepAcrossScenes();
        // Clears only the list and leaves the frame numbering on, since the destroy entries are
        // matched with their frame.
        Journal.Entries.Clear();

        AsyncOperation op = _h.World.UnloadSceneAsync(1)!;
        Assert.False(op.IsDone);
        Assert.True(EngineObject.Exists(level));
        int frame = Time.FrameCount;
        // One step is enough: the objects outlive the unload call and are destroyed in the very
        // next frame.
        _h.Step();
        Assert.True(op.IsDone);
        Assert.False(EngineObject.Exists(level));
        Assert.Null(_h.World.GetSceneByBuildIndex(1));
        Assert.Contains($"Level:destroy@{frame + 1}", Journal.Entries);
        Assert.Contains($"Gate:destroy@{frame + 1}", Journal.Entries);
        Assert.True(EngineObject.Exists(keeper));
        Assert.Same(_h.World.PersistentScene, keeper.Scene);
        Assert.DoesNotContain(Journal.Entries, e => e.StartsWith("Keeper:destroy"));
    }

    [Fact]
    public void Loading_and_unloading_unknown_scenes_answer_none_with_a_message()
    {
        // Index 9 lies outside the five listed scenes and is an error; index 1 is listed but not
        // loaded, so unloading it gives only a warning.
        Assert.Null(_h.World.LoadSceneAsync(9));
        Assert.True(_h.LogLines.Contains("build index 9", LogLevel.Error));
        Assert.Null(_h.World.UnloadSceneAsync(1));
        Assert.True(_h.LogLines.Contains("build index 1", LogLevel.Warning));
        Assert.Null(_h.World.LoadScene(-1));
    }

    [Theory]
    [InlineData(2, "Assets/Scenes/Broken.json: $.objects[1].components[0].Value: expected a whole number, got text \"seven\"")]
    [InlineData(3, "Assets/Scenes/NotJson.json: line ")]
    [InlineData(4, "Assets/Scenes/Missing.json: $: the scene file does not exist")]
    public void A_bad_scene_file_is_logged_with_its_place_and_nothing_is_built(int index, string message)
    {
        AsyncOperation op = LoadLevel(index);
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        // Compares only the start of the message, because the JSON parser's own position and
        // wording follow "line " for NotJson.json.
        Assert.StartsWith(message, op.Error);
        Assert.Contains(_h.LogLines.Messages(LogLevel.Error), m => m.StartsWith(message, StringComparison.Ordinal));
        Assert.Null(_h.World.GetSceneByBuildIndex(index));
        Assert.Empty(Journal.Entries);

        // The synchronous path must refuse the same file as well, with null in place of a failed
        // operation.
        Assert.Null(_h.World.LoadScene(index));
        Assert.Empty(Journal.Entries);
    }

    [Fact]
    public void Synchronous_load_and_unload_happen_at_once()
    {
        Scene level = _h.World.LoadScene(1)!;
        Assert.True(level.IsLoaded);
        Assert.NotNull(_h.World.Find("Gate"));
        Assert.True(_h.World.UnloadScene(1));
        Assert.Null(_h.World.Find("Gate"));
        // The scene is already gone, so a second unload answers false and does not throw.
        Assert.False(_h.World.UnloadScene(1));
    }

    [Fact]
    public void A_malformed_build_list_is_reported_and_no_scene_can_be_loaded()
    {
        using var assets = new TempAssets();
        // The second entry is a number where a file name belongs. One bad entry voids the whole
        // list, so even the valid Main.json at index 0 cannot be loaded afterwards.
        assets.Write("Scenes/build.json", """{ "scenes": ["Main.json", 3] }""");
        using var h = new Harness.Harness(assets.Root);
        Assert.Contains("Assets/Scenes/build.json: $.scenes[1]: expected a scene file name", h.LogLines.Messages(LogLevel.Error));
        // The main scene is required and throws, while the asynchronous load of the same index
        // answers null.
        var e = Assert.Throws<AuthoredDataException>(() => h.World.LoadMainScene());
        Assert.Equal("$.scenes[0]", e.JsonPath);
        Assert.Null(h.World.LoadSceneAsync(0));
    }
}
