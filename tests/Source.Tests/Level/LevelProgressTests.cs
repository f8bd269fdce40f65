/*
 * Checks the progress value that a level derives from where the crowd stands between its start and
 * its finish. The constructor builds a level with the start at z 10 and the finish at z 110, so
 * each unit along the track is worth 0.01. The tests place the crowd by hand, step a frame, then
 * read Value or the list that the Changed event fills.
 */
using System.Numerics;
using _Game.Scripts.Source.Actors;
using Engine.Core;
using Engine.Harness;
using Framework.Spawn;
using Source.Level;

namespace Source.Tests.Level;

public sealed class LevelProgressTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly LevelController _level;
    private readonly SceneObject _crowd;
    private readonly List<float> _reported = new();

    public LevelProgressTests()
    {
        // Element B is inactive and sits one group deeper than A, which lets the disposal test
        // show that neither depth nor inactivity hides an element.
        _level = Templates.FromJson("Level", """
            {"name":"Level","components":[{"$type":"LevelController","Start":{"$ref":"s"},"Finish":{"$ref":"f"},"Elements":{"$ref":"e"}}],
             "children":[{"name":"Start","id":"s","position":[0,0,10]},{"name":"Finish","id":"f","position":[0,0,110]},
               {"name":"Elements","id":"e","children":[{"name":"A","components":[{"$type":"SpawnableObject"}]},
                 {"name":"Group","children":[{"name":"B","active":false,"components":[{"$type":"SpawnableObject"}]}]}]}]}
            """).Instantiate().GetComponent<LevelController>()!;
        // The crowd is only measured: an inactive holder keeps its own hooks out of the way.
        _crowd = new SceneObject("Crowd");
        _crowd.SetActive(false);
        _level.Initialize(4, _crowd.AddComponent<PlayerController>(), new LevelConfiguration { Level = 4, Scene = "Level4" });
        _level.Progress!.Changed += _reported.Add;
    }

    public void Dispose() => _h.Dispose();

    private void StandAt(float z, float x = 0f) => _crowd.Transform.Position = new Vector3(x, 0f, z);

    [Fact]
    public void A_fresh_progress_reads_zero_names_the_next_level_and_reports_nothing_until_active()
    {
        // Position 60 would read 0.5 on an active level; here Activate has not been called, so the
        // value stays 0.
        StandAt(60);
        _h.Step(3);
        Assert.Equal((0f, 4, 5), (_level.Progress!.Value, _level.Progress.CurrentLevel, _level.Progress.NextLevel));
        Assert.Empty(_reported);
    }

    /// <summary>
    /// With a track of 100, 10.5 reads 0.005, too small a move to report. In the third walk 60.5 is
    /// only 0.005 past the reported 0.5, 61.6 is 0.016 past it and is reported, and 62 is 0.004
    /// past that. 130 gives 1.2: the value isn't capped at 1.
    /// </summary>
    public static TheoryData<float[], float[]> Walks => new()
    {
        // positions along the track on successive frames, values reported
        { new[] { 10.5f }, Array.Empty<float>() },
        { new[] { 60f, 60f, 60f }, new[] { 0.5f } },
        { new[] { 60f, 60.5f, 61.6f, 62f }, new[] { 0.5f, 0.516f } },
        { new[] { 130f }, new[] { 1.2f } },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void While_active_a_move_of_more_than_a_hundredth_since_the_last_report_is_reported(float[] walk, float[] expected)
    {
        _level.Activate(true);
        foreach (float z in walk)
        {
            StandAt(z);
            _h.Step();
        }
        Assert.Equal(expected, _reported.ToArray(), (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    [Fact]
    public void Sideways_distance_counts_and_a_level_whose_start_is_its_finish_reads_zero()
    {
        _level.Activate(true);
        // The crowd stands level with the start but 50 to the side, and 50 / 100 gives 0.5.
        StandAt(10, 50);
        _h.Step();
        Assert.Equal(0.5f, _level.Progress!.Value, 4);

        // The track length is now 0, so a plain division of the crowd's 30 units would give
        // infinity; the value must be 0 and no report may be infinite or NaN.
        _level.Finish!.Position = _level.Start!.Position;
        StandAt(40);
        _h.Step();
        Assert.Equal(0f, _level.Progress.Value);
        Assert.All(_reported, v => Assert.True(float.IsFinite(v)));
    }

    [Fact]
    public void Dispose_stops_the_reports_and_returns_every_pooled_element_active_or_not()
    {
        var returned = new List<string>();
        foreach (SpawnableObject element in _level.Elements!.SceneObject.GetComponentsInChildren<SpawnableObject>(includeInactive: true))
            element.Deactivated += e => returned.Add(e.SceneObject.Name);
        _level.Activate(true);

        _level.Dispose();
        StandAt(60);
        _h.Step();

        Assert.Equal(new[] { "A", "B" }, returned);
        Assert.Empty(_reported);
    }
}
