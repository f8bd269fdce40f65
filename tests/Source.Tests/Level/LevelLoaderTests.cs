/*
 * Drives a LevelLoader through loads, unloads and refusals of numbered scenes inside a Harness.
 * The constructor writes small scene files to a temporary folder, so that each build index from 1
 * to 5 stands for one case: three usable levels, a scene without a LevelController and a path
 * where no file exists. A load or unload ends some frames after the call, so the helpers step the
 * harness until the callback has run. Refusals show in two ways, which the tests check together:
 * an error in the log, and a callback that stays silent.
 */
using Engine.Core;
using Engine.Harness;
using Source.Level;
using Source.Tests.Fixtures;

namespace Source.Tests.Level;

public sealed class LevelLoaderTests : IDisposable
{
    private const string NotUnloaded = "Attempt to load new level scene while previous was not unloaded. This behaviour is not supported";
    private const string NothingLoaded = "Attempt to unload level scene while there are no loaded scenes";

    private readonly TempData _data = new();
    private readonly Harness _h;
    private readonly LevelLoader _loader = new(true);

    public LevelLoaderTests()
    {
        // The name also becomes the name of the object that holds the LevelController, so a test
        // can tell from the controller it gets back which file was loaded.
        string Level(string name) => _data.Scene(name + ".json", $$"""{"name":"{{name}}","objects":[{"name":"{{name}}","components":[{"$type":"LevelController"}]}]}""");
        // Main.json takes index 0, so First, Second and Third are levels 1 to 3, Empty is 4 and
        // Missing is 5. The tests use these numbers directly; a change of order here changes what
        // they load.
        _h = new Harness(buildList: TempData.Levels(
            Level("First"), Level("Second"), Level("Third"),
            _data.Scene("Empty.json", """{"name":"Empty","objects":[{"name":"Scenery"}]}"""),
            Path.Combine(_data.Root, "Missing.json")));
    }

    public void Dispose()
    {
        _h.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// The default text "Any" matches no file in the build list. It only has to be non-empty,
    /// because the loader picks the scene by number and refuses an empty text.
    /// </summary>
    private static LevelConfiguration Config(int level, string scene = "Any") => new() { Level = level, Scene = scene };

    private LevelController? LoadAndWait(int level, string scene = "Any")
    {
        LevelController? loaded = null;
        // A load that never calls back, or hands back null, leaves loaded null and fails at the
        // step limit below.
        _loader.Load(Config(level, scene), c => loaded = c);
        // Scenes are parsed on a worker: allow a busy machine plenty of frames.
        Assert.True(_h.StepUntil(() => loaded is not null, 5000));
        return loaded;
    }

    private void UnloadAndWait()
    {
        bool done = false;
        _loader.Unload(() => done = true);
        Assert.True(_h.StepUntil(() => done, 5000));
    }

    [Fact]
    public void A_level_loads_the_scene_at_its_number_whatever_its_scene_text_and_reports_its_number_until_unloaded()
    {
        Assert.Equal(-1, _loader.Level);

        LevelController? controller = LoadAndWait(3, "First");

        Assert.Equal("Third", controller!.SceneObject.Name);
        Assert.True(_loader.IsLoaded);
        Assert.Equal(3, _loader.Level);
        UnloadAndWait();
        Assert.False(_loader.IsLoaded);
        Assert.Equal(-1, _loader.Level);
        Assert.Null(_h.World.GetSceneByBuildIndex(3));
        Assert.Empty(_h.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void Loading_over_a_loaded_level_is_refused_and_the_unload_callback_may_load_the_next_one()
    {
        LoadAndWait(1);
        bool called = false;
        _loader.Load(Config(2), _ => called = true);
        _h.Step(10);
        Assert.False(called);
        Assert.True(_h.LogLines.Contains(NotUnloaded, LogLevel.Error));

        LevelController? next = null;
        // The next load starts inside the unload callback, so the loader must have let go of level
        // 1 before it calls back; otherwise this load is refused and next stays null.
        _loader.Unload(() => _loader.Load(Config(2), c => next = c));
        Assert.True(_h.StepUntil(() => next is not null, 5000));
        Assert.Equal("Second", next!.SceneObject.Name);
    }

    [Fact]
    public void A_missing_scene_text_is_refused_with_its_number_and_leaves_a_state_a_new_load_can_leave()
    {
        bool called = false;
        _loader.Load(Config(2, ""), _ => called = true);
        _h.Step(5);

        Assert.False(called);
        // A refused load still leaves its number in Level, yet it doesn't count as a loaded level:
        // the load of level 1 below goes through without an unload.
        Assert.Equal(2, _loader.Level);
        Assert.True(_h.LogLines.Contains("Scene asset at index 2 is missing", LogLevel.Error));
        Assert.NotNull(LoadAndWait(1));
    }

    [Fact]
    public void Unloading_before_the_load_completes_or_while_an_unload_runs_is_refused()
    {
        _loader.Load(Config(1), null);
        // No frame runs between the two calls, so the load is still pending. The unload is refused
        // and the load carries on to its end.
        _loader.Unload(null);
        Assert.True(_h.LogLines.Contains(NothingLoaded, LogLevel.Error));
        Assert.True(_h.StepUntil(() => _loader.IsLoaded, 5000));

        int callbacks = 0;
        _loader.Unload(() => callbacks++);
        _loader.Unload(() => callbacks++);
        Assert.True(_h.StepUntil(() => !_loader.IsLoaded, 5000));
        // The extra frames give a wrongly accepted second unload time to call back before the
        // count is checked.
        _h.Step(5);

        Assert.Equal(1, callbacks);
        Assert.True(_h.LogLines.Contains("Attempt to unload level scene while it is already being unloaded", LogLevel.Error));
    }

    [Fact]
    public void A_scene_with_no_level_controller_is_reported_and_unloaded_again_so_it_cannot_pile_up()
    {
        bool called = false;
        _loader.Load(Config(4), _ => called = true);
        // The callback never comes in this case, so the wait is for the first logged error.
        Assert.True(_h.StepUntil(() => _h.LogLines.Messages(LogLevel.Error).Any(), 5000));
        _h.Step(5);

        Assert.False(called);
        Assert.False(_loader.IsLoaded);
        Assert.Null(_h.World.GetSceneByBuildIndex(4));
        Assert.True(_h.LogLines.Contains("Level scene at index 4 holds no active LevelController; it is unloaded again", LogLevel.Error));
        _loader.Unload(null);
        Assert.True(_h.LogLines.Contains(NothingLoaded, LogLevel.Error));
    }

    [Fact]
    public void A_scene_file_that_cannot_be_read_is_reported_and_nothing_is_handed_back()
    {
        bool called = false;
        _loader.Load(Config(5), _ => called = true);
        Assert.True(_h.StepUntil(() => _h.LogLines.Messages(LogLevel.Error).Any(), 5000));
        _h.Step(5);

        Assert.False(called);
        Assert.Contains(_h.LogLines.Messages(LogLevel.Error), m => m.Contains("index 5", StringComparison.Ordinal));
    }
}
