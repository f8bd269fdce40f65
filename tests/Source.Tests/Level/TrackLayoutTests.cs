/*
 * Loads scene files whose "layout" describes a track, and checks the objects, ground and walls
 * built from it, or the error that refuses it. Tests of good layouts go through Load, which
 * returns a running Stage holding the layout as level 1. Tests of bad ones go through
 * AssertRefused, which expects no scene, no level and a single error naming the file and the place
 * in its JSON. One test leaves scenes aside and compares TrackBuilder's JSON with that of
 * System.Text.Json. Each test's files live in its own TempData folder, deleted on disposal.
 */
using System.Numerics;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Character;
using _Game.Scripts.Source.Elements;
using Engine.Core;
using Engine.Physics;
using Source.Camera;
using Source.Level;
using Source.Level.Layout;
using Source.State;
using Source.Tests.Fixtures;

namespace Source.Tests.Level;

public sealed class TrackLayoutTests : IDisposable
{
    private readonly TempData _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>A stage whose build list holds the layout as level 1, loaded, with the stage's own flat ground taken away.</summary>
    private Stage Load(string layout)
    {
        // The layout is pasted in as raw JSON, so callers pass an object and not a quoted string.
        string file = _data.Scene("Track.json", $$"""{ "name": "Track", "layout": {{layout}} }""");
        var stage = new Stage(scenes: TempData.Levels(file));
        // The stage's own ground has to go before anything is probed or walked on, or it would lie
        // under the holes and hide them.
        stage.Ground.SetActive(false);
        Assert.NotNull(stage.H.World.LoadScene(1));
        stage.H.Step();
        return stage;
    }

    /// <summary>
    /// The ray starts 1 above the point and runs 3 down, so it finds ground from 1 above to 2
    /// below. The mask admits only the ground layer, and triggers are ignored, so obstacles on
    /// other layers and trigger zones don't count.
    /// </summary>
    private static bool Ground(Vector3 above) =>
        Physics.Raycast(above + Vector3.UnitY, -Vector3.UnitY, out _, 3f, 1 << CharacterController.GroundLayer, QueryTriggerInteraction.Ignore);

    [Fact]
    public void A_layout_builds_its_level_with_each_piece_in_place()
    {
        using Stage stage = Load("""
            { "$type": "TrackLayout", "Length": 60, "Width": 10, "Enemies": 12, "Leader": true, "Pieces": [
                { "$type": "Gates", "At": 14, "Factors": [2, 5] },
                { "$type": "IdleGroup", "At": 24, "X": -2, "Count": 6 },
                { "$type": "Block", "At": 30, "X": 2, "Width": 2 },
                { "$type": "Mover", "At": 36, "Travel": 2.5, "Period": 2 },
                { "$type": "Pit", "At": 42, "X": -2, "Width": 2 } ] }
            """);
        World world = stage.H.World;

        LevelController level = world.FindFirst<LevelController>()!;
        Assert.Equal((0f, 60f), (level.Start!.Position.Z, level.Finish!.Position.Z));
        // Sorted by X so that the check doesn't hang on the order of FindAll. Two gates with
        // centres 3 apart around the middle stand at -1.5 and 1.5, in the order of Factors.
        Gate[] gates = world.FindAll<Gate>().OrderBy(g => g.Transform.Position.X).ToArray();
        Assert.Equal(new[] { (2, -1.5f, 14f), (5, 1.5f, 14f) }, gates.Select(g => (g.Multiplier, g.Transform.Position.X, g.Transform.Position.Z)));
        Assert.Same(gates[0].Transform.Parent, gates[1].Transform.Parent);
        Assert.Equal(6, world.FindFirst<Pickup>()!.Characters.Count);
        // The block and the mover both carry an Obstacle; the lack of a Shuttle singles out the
        // block.
        Obstacle block = world.FindAll<Obstacle>().Single(o => o.GetComponent<Shuttle>() is null);
        // The authored width is compared with collider size times world scale, since either of
        // them may carry it.
        Assert.Equal(2f, block.GetComponent<BoxCollider>()!.Size.X * block.Transform.LossyScale.X, 3);
        Shuttle mover = world.FindFirst<Shuttle>()!;
        Assert.Equal((new Vector3(2.5f, 0f, 0f), 2f, true), (mover.Travel, mover.Period, mover.GetComponent<RigidBody>()!.IsKinematic));
        DestroyZone pit = world.FindAll<DestroyZone>().Single(z => z.Transform.Position.Z == 42f);
        Assert.Equal(-2f, pit.Transform.Position.X);
        EnemyController enemy = world.FindFirst<Finish>()!.Enemy!;
        Assert.Equal((12, true), (enemy.Characters.Count, enemy.Queen is not null));
        // The enemy crowd waits beyond the finish line at 60.
        Assert.True(enemy.Transform.Position.Z > 60f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Holes_leave_no_ground_and_walls_bound_the_camera_where_the_track_asks_for_them(bool walls)
    {
        using Stage stage = Load($$"""
            { "$type": "TrackLayout", "Length": 40, "Walls": {{(walls ? "true" : "false")}}, "Pieces": [
                { "$type": "Gap", "At": 20, "Length": 4, "From": -4, "To": -1 },
                { "$type": "Gap", "At": 20, "Length": 4, "From": 1.5, "To": 4 } ] }
            """);

        // At is the middle of a gap, so both gaps run from z 18 to 22. At z 20 the probes at x
        // -2.5 and 3 fall into them, while x 0 hits the strip left between -1 and 1.5. The probes
        // at z 17 and 23 lie just before and behind the holes and find ground.
        Assert.Equal(new[] { false, true, false, true, true }, new[] { -2.5f, 0f, 3f, 0f, 3f }
            .Zip(new[] { 20f, 20f, 20f, 17f, 23f }, (x, z) => Ground(new Vector3(x, 0f, z))));
        // The track is 8 wide by default, so its edge is at 4 and a probe at 4.5 finds nothing.
        Assert.False(Ground(new Vector3(4.5f, 0f, 10f)));
        // The camera's rays run across the track at its start.
        bool hit = Physics.Raycast(Vector3.Zero, -Vector3.UnitX, out RaycastHit wall, 100f, 1 << Layers.NameToLayer("Default"));
        // Without walls the ray may miss or hit something else; both give false here, and the &&
        // keeps an empty hit from being read.
        Assert.Equal(walls, hit && wall.Collider.GetComponent<CameraLimiter>()?.Type == CameraLimiterType.Horizontal);
        if (walls)
            Assert.Equal(-4f, wall.Point.X, 3);
    }

    /// <summary>
    /// The hole reaches from x -4 to 0.6. In lane 0 the leader figure walks over it and the level
    /// fails. In lane 1.1 the leader passes on the right, and only members to its left can fall.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.1f, false)]
    public void Members_that_run_over_a_hole_fall_and_go_back_to_the_pool_and_a_leader_figure_over_it_fails(float lane, bool fails)
    {
        using Stage stage = Load("""
            { "$type": "TrackLayout", "Length": 40, "Pieces": [{ "$type": "Gap", "At": 14, "Length": 4, "From": -4, "To": 0.6 }] }
            """);
        PlayerController player = stage.SpawnPlayer(new Vector3(lane, 0f, 0f), 14);
        player.Activate(true);
        // The height is read inside the Killed event, at the moment of death, because the member
        // later goes back to the pool.
        var fell = new List<(CharacterController Member, float Height)>();
        foreach (CharacterController c in player.Characters)
            c.Killed += k => fell.Add((k, k.Transform.Position.Y));
        stage.Touch();

        // The hole ends at z 16, so by z 22 the leader is well past it. The two seconds that
        // follow let members still falling die and return.
        stage.H.StepUntil(() => player.Transform.Position.Z > 22f || stage.Game.State != GameState.Play, 240);
        stage.H.StepSeconds(2f);

        Assert.Equal(fails ? GameState.Failure : GameState.Play, stage.Game.State);
        Assert.Equal(fails, !player.Queen!.IsActive);
        Assert.All(fell, f => Assert.True(f.Height < 0f, "a member died on the road"));
        Assert.All(fell, f => Assert.False(f.Member.SceneObject.ActiveSelf));
        // Characters out of the pool and members of the crowd must agree, so a fallen member is
        // neither kept out nor still counted in the crowd.
        Assert.Equal(player.Characters.Count, stage.Out.Count(c => !c.IsEnemy));
        // At least one fall shows that the hole was really met, and at most 13 leaves part of the
        // 14 on the road.
        if (!fails)
            Assert.InRange(fell.Count, 1, 13);
    }

    [Fact]
    public void Expanded_pieces_read_as_the_json_the_serializer_writes()
    {
        // The values are picked for where two writers may differ: quotes, angle brackets and an
        // accented letter to escape, very small and large floats, negative zero, a float beside a
        // double, nested lists and an empty one.
        var value = new Dictionary<string, object>
        {
            ["name"] = "Gate x5 \"<&>\" é",
            ["position"] = TrackBuilder.Vector(-1.5f, 0f, 14.1f),
            ["scale"] = new[] { 1e-7f, 3.4e38f, -0f },
            ["set"] = new Dictionary<string, object> { ["_count"] = 12, ["_period"] = 2.25f, ["_phase"] = 0.1, ["_activateOnStart"] = false },
            ["components"] = new object[] { TrackBuilder.Ref("enemy"), new List<object> { "a", 1, true } },
            ["children"] = new List<object>(),
        };

        // The raw texts are compared, so escapes and number formats must match character for
        // character, not just in meaning.
        Assert.Equal(System.Text.Json.JsonSerializer.SerializeToElement(value).GetRawText(), TrackBuilder.Json(value).GetRawText());
        // A value of a type the writer doesn't know must throw instead of being written in some
        // default form.
        Assert.Throws<NotSupportedException>(() => TrackBuilder.Json(new Dictionary<string, object> { ["at"] = System.Numerics.Vector3.One }));
    }

    /// <summary>
    /// The second text is the start of the error, so some rows leave off its end. Extents are
    /// centre plus or minus half the size: three gates 2.7 wide at -3, 0 and 3 reach 3 + 1.35 =
    /// 4.35, past the edge at 4. A mover adds its travel, 3.5 + 0.8 = 4.3. Rows with two gaps are
    /// each passable alone; they overlap along the track and together cover -4 to 4, so the second
    /// one, Pieces[1], is blamed.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "Gates", "At": 14, "Factors": [2, 6] }""", "$.layout.Pieces[0].Factors[1]: a gate's factor is 2 to 5, not 6")]
    [InlineData("""{ "$type": "Gates", "At": 14, "Factors": [] }""", "$.layout.Pieces[0].Factors: expected at least one factor")]
    [InlineData("""{ "$type": "Gates", "At": 14, "Factors": [2, 3], "Spacing": 2 }""", "$.layout.Pieces[0].Spacing: gates 2.7 wide overlap when their centres are 2 apart")]
    [InlineData("""{ "$type": "Gates", "At": 14, "Factors": [2, 3, 4] }""", "$.layout.Pieces[0]: reaches from -4.35 to 4.35 across the track, beyond its edges at -4 and 4")]
    [InlineData("""{ "$type": "Block", "At": 20, "X": 3.5 }""", "$.layout.Pieces[0]: reaches from 2.7 to 4.3 across the track")]
    [InlineData("""{ "$type": "Block", "At": 59.8 }""", "$.layout.Pieces[0].At: reaches from 59.3 to 60.3 along the track, outside 4 to the finish at 60")]
    [InlineData("""{ "$type": "Pit", "At": 2 }""", "$.layout.Pieces[0].At: reaches from 0.5 to 3.5 along the track")]
    [InlineData("""{ "$type": "Pit", "At": 20, "Width": 0 }""", "$.layout.Pieces[0].Width: expected a size above 0, not 0")]
    [InlineData("""{ "$type": "IdleGroup", "At": 20, "Count": 0 }""", "$.layout.Pieces[0].Count: a group has at least one character, not 0")]
    [InlineData("""{ "$type": "Mover", "At": 20, "Period": 0 }""", "$.layout.Pieces[0].Period: expected a number of seconds above 0, not 0")]
    [InlineData("""{ "$type": "Mover", "At": 20, "Travel": 3.5 }""", "$.layout.Pieces[0]: reaches from -4.3 to 4.3 across the track")]
    [InlineData("""{ "$type": "Gap", "At": 20, "From": 1, "To": -1 }""", "$.layout.Pieces[0].To: a gap's right edge (To, -1) must lie right of its left edge (From, 1)")]
    [InlineData("""{ "$type": "Gap", "At": 20, "From": -4, "To": 4 }""", "$.layout.Pieces[0]: the gap, with those beside it, spans the whole track and leaves no ground to cross on")]
    [InlineData("""{ "$type": "Gap", "At": 20, "From": -4, "To": 0 }, { "$type": "Gap", "At": 21, "From": -1, "To": 4 }""", "$.layout.Pieces[1]: the gap, with those beside it, spans")]
    [InlineData("""{ "$type": "Gap", "At": 20, "From": -4, "To": 0 }, { "$type": "Gap", "At": 24, "Length": 6, "From": -1, "To": 4 }""", "$.layout.Pieces[1]: the gap, with those beside it, spans")]
    [InlineData("""{ "$type": "Ramp", "At": 20 }""", "$.layout.Pieces[0].$type: no type named 'Ramp' that is a TrackPiece")]
    [InlineData("""{ "At": 20 }""", "$.layout.Pieces[0]: a TrackPiece is abstract; name a concrete type with \"$type\"")]
    [InlineData("""{ "$type": "Block", "At": 20, "Widht": 2 }""", "$.layout.Pieces[0].Widht: a Block has no authored field 'Widht' (known: At, Depth, Width, X)")]
    [InlineData("""{ "$type": "Block", "At": "20" }""", "$.layout.Pieces[0].At: expected a number, got text \"20\"")]
    [InlineData("null", "$.layout.Pieces[0]: expected a piece with \"$type\"")]
    public void A_bad_piece_is_refused_with_the_level_file_and_the_place(string pieces, string message) =>
        AssertRefused($$"""{ "$type": "TrackLayout", "Length": 60, "Pieces": [{{pieces}}] }""", message);

    /// <summary>
    /// Each row puts one field of the track itself out of range and keeps the others valid, so the
    /// path in the message ends at that field and not at a piece.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "TrackLayout", "Length": 10 }""", "$.layout.Length: a track is at least 20 long, not 10")]
    [InlineData("""{ "$type": "TrackLayout", "Length": 40, "Width": 2 }""", "$.layout.Width: a track is 4 to 24 wide, not 2")]
    [InlineData("""{ "$type": "TrackLayout", "Length": 40, "Enemies": 0 }""", "$.layout.Enemies: the finish needs at least one enemy, not 0")]
    public void A_bad_track_is_refused_with_the_level_file_and_the_place(string layout, string message) => AssertRefused(layout, message);

    private void AssertRefused(string layout, string message)
    {
        string file = _data.Scene("Bad.json", $$"""{ "name": "Bad", "layout": {{layout}} }""");
        using var stage = new Stage(scenes: TempData.Levels(file));

        Assert.Null(stage.H.World.LoadScene(1));

        // Single also fails on a second error, so one mistake must not set off a chain of
        // follow-up messages.
        string error = Assert.Single(stage.H.LogLines.Messages(LogLevel.Error));
        Assert.StartsWith(AssetPaths.Relative(file) + ": " + message, error);
        Assert.EndsWith("Bad.json", AssetPaths.Relative(file));
        // A refusal must leave nothing half built in the world.
        Assert.Null(stage.H.World.FindFirst<LevelController>());
    }
}
