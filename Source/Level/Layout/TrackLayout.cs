/*
 * Turns a short level description into two scene objects: the level root with its controller,
 * markers and track elements, and the ground with its walls and fall zones. Expand lets each piece
 * check itself and report to one TrackBuilder, which collects elements and holes; the finish area
 * is added after them. The ground has to come after the pieces, because its road stretches and gap
 * zones are computed from the holes they registered. The private methods build nested
 * dictionaries, which TrackBuilder.Json turns into JSON. The track runs along Z from 0 to Length,
 * centred on X = 0, with the road surface at Y = 0.
 */
using Engine.Core;

namespace Source.Level.Layout;

/// <summary>
/// A level scene in short: a straight track of <see cref="Length"/> from the start to the finish line, its pieces
/// placed along it, and the enemy crowd waiting at the finish. Reading the scene file expands it into the level's
/// controller, ground, edges or walls, fall zones and track elements.
/// </summary>
public sealed class TrackLayout : ISceneLayout
{
    /// <summary>
    /// The road extends past both ends of the playable track: with a Length of 60 it runs from -15
    /// to 95.
    /// </summary>
    private const float RoadBefore = 15f;
    private const float RoadAfter = 35f;
    private const float RoadDepth = 0.5f;
    private const float WallThickness = 0.5f;
    private const float WallHeight = 1f;
    /// <summary>
    /// Measured onward from the finish line, since the enemy crowd is a child of the finish area.
    /// </summary>
    private const float EnemyDistance = 9f;
    // A leader figure fails once its middle is over the void; members fail when they have dropped below the road.
    private const float LeaderReach = 0.45f;
    private const float LeaderZoneTop = -0.1f;
    /// <summary>
    /// The zone under everything starts here and is CatchDepth tall, so it covers heights -2 to
    /// -10, above the land at -12.
    /// </summary>
    private const float CatchTop = -2f;
    private const float CatchDepth = 8f;
    private const float Beside = 20f;

    /// <summary>Distance from the start to the finish line.</summary>
    public float Length;

    /// <summary>Width of the track.</summary>
    public float Width = 8f;

    /// <summary>Solid walls along both edges, bounding the camera, instead of open edges one can fall from.</summary>
    public bool Walls;

    /// <summary>Size of the enemy crowd at the finish.</summary>
    public int Enemies = 10;

    /// <summary>Whether the enemy crowd has a leader figure.</summary>
    public bool Leader;

    public List<TrackPiece> Pieces = new();

    /// <summary>
    /// This is an iterator: checks run and refusals are thrown when the result is enumerated, not
    /// when the method is called.
    /// </summary>
    public IEnumerable<SceneLayoutObject> Expand(string file, string path)
    {
        var track = new TrackBuilder(file, Width, Length);
        if (Length < 20f)
            throw track.Fail(path + ".Length", $"a track is at least 20 long, not {Length}");
        if (Width is < 4f or > 24f)
            throw track.Fail(path + ".Width", $"a track is 4 to 24 wide, not {Width}");
        if (Enemies < 1)
            throw track.Fail(path + ".Enemies", $"the finish needs at least one enemy, not {Enemies}");
        // List order decides which gap gets blamed: each is checked against those added before it,
        // so the refusal names the piece that closes off the last ground.
        for (int i = 0; i < Pieces.Count; i++)
        {
            string at = $"{path}.Pieces[{i}]";
            if (Pieces[i] is not { } piece)
                throw track.Fail(at, $"expected a piece with \"$type\"");
            piece.Expand(track, at);
        }
        // Must precede the call to Level below, which serializes the element list as it stands at
        // that moment.
        track.AddElement(Finish());
        yield return new SceneLayoutObject(TrackBuilder.Json(Level(track.Elements)), path + ".Pieces");
        yield return new SceneLayoutObject(TrackBuilder.Json(Ground(track)), path);
    }

    /// <summary>
    /// The controller finds its parts by the ids of the three children. The "finish" child is a
    /// bare marker at the line; the working finish area is a separate object among the elements.
    /// </summary>
    private Dictionary<string, object> Level(IReadOnlyList<object> elements) => new()
    {
        ["name"] = "Level",
        ["id"] = "level",
        ["components"] = new object[]
        {
            new Dictionary<string, object>
            {
                ["$type"] = "LevelController",
                ["Start"] = TrackBuilder.Ref("start"),
                ["Finish"] = TrackBuilder.Ref("finish"),
                ["Elements"] = TrackBuilder.Ref("elements"),
            },
        },
        ["children"] = new object[]
        {
            new Dictionary<string, object> { ["name"] = "Start", ["id"] = "start" },
            new Dictionary<string, object> { ["name"] = "Finish", ["id"] = "finish", ["position"] = TrackBuilder.Vector(0f, 0f, Length) },
            new Dictionary<string, object> { ["name"] = "Elements", ["id"] = "elements", ["children"] = elements },
        },
    };

    private Dictionary<string, object> Finish() => new()
    {
        ["template"] = "FinishArea",
        ["name"] = "Finish",
        ["position"] = TrackBuilder.Vector(0f, 0f, Length),
        ["set"] = new Dictionary<string, object>
        {
            ["BoxCollider"] = new Dictionary<string, object> { ["_size"] = TrackBuilder.Vector(Width, 3f, 3f) },
            ["Line:MeshRenderer"] = new Dictionary<string, object> { ["_size"] = TrackBuilder.Vector(Width, 0.02f, 0.6f) },
            ["Finish"] = new Dictionary<string, object> { ["_enemy"] = TrackBuilder.Ref("enemy") },
        },
        ["children"] = new object[]
        {
            new Dictionary<string, object>
            {
                // The crowd is turned to face back down the track and starts inactive, because the
                // Finish component activates it when the player's crowd enters.
                ["template"] = Leader ? "EnemyCrowdWithQueen" : "EnemyCrowd",
                ["id"] = "enemy",
                ["position"] = TrackBuilder.Vector(0f, 0f, EnemyDistance),
                ["rotation"] = TrackBuilder.Vector(0f, 180f, 0f),
                ["set"] = new Dictionary<string, object>
                {
                    ["EnemyController"] = new Dictionary<string, object> { ["_activateOnStart"] = false, ["_count"] = Enemies },
                },
            },
        },
    };

    private Dictionary<string, object> Ground(TrackBuilder track)
    {
        float half = Width / 2f;
        float begin = -RoadBefore, end = Length + RoadAfter;
        var children = new List<object>();
        // The road in stretches between the places where a hole begins or ends, each stretch in pieces between its holes.
        float z = begin;
        // Gap edges lie between the start and Length, so appending the road's end keeps the list
        // sorted. A gap from 20 to 24 on a track of 60 gives stretches -15 to 20, 20 to 24 and 24
        // to 95.
        List<float> edges = track.GapEdges();
        edges.Add(end);
        foreach (float edge in edges)
        {
            // No hole begins or ends inside a stretch, so its midpoint speaks for all of it;
            // sampling at an edge would miss the hole, as Ground excludes a hole's own ends.
            foreach ((float left, float right) in track.Ground((z + edge) / 2f))
                Road(children, left, right, z, edge);
            z = edge;
        }
        foreach (var (from, to, near, far) in track.Gaps)
        {
            // The gap's own fall: a dark floor far down, its rims marked, and a zone the leader figure fails in.
            children.Add(Box("Gap Floor", (from + to) / 2f, CatchTop, (near + far) / 2f, to - from, 0.02f, far - near, "Hole"));
            children.Add(Box("Gap Rim", (from + to) / 2f, 0.011f, near - 0.15f, to - from, 0.02f, 0.3f, "TrackEdge"));
            children.Add(Box("Gap Rim", (from + to) / 2f, 0.011f, far + 0.15f, to - from, 0.02f, 0.3f, "TrackEdge"));
            // On an inner side the zone is drawn in by LeaderReach, so a leader can overhang the
            // rim a little; at the track's edge it runs on outward instead. With half = 4, a gap
            // from -4 to 1 gets a zone from -24 to 0.55. The builder has clamped gaps to the
            // edges, so these comparisons recognise one that reaches or passes them.
            float zoneFrom = from <= -half ? -half - Beside : from + LeaderReach;
            float zoneTo = to >= half ? half + Beside : to - LeaderReach;
            // An inner gap no wider than twice LeaderReach, 0.9, leaves nothing between the two
            // insets and gets no zone; a negative width would otherwise become a negative scale.
            if (zoneTo > zoneFrom)
                children.Add(FallZone("Gap Edge", zoneFrom, zoneTo, LeaderZoneTop, CatchTop, near, far));
        }
        // The road ends in a wall, so a crowd that runs on past the fight stays on it.
        children.Add(new Dictionary<string, object>
        {
            ["name"] = "End Wall",
            ["position"] = TrackBuilder.Vector(0f, (WallHeight - RoadDepth) / 2f, end - WallThickness / 2f),
            ["components"] = new object[]
            {
                new Dictionary<string, object> { ["$type"] = "BoxCollider", ["_size"] = TrackBuilder.Vector(Width + 2f * WallThickness, WallHeight + RoadDepth, WallThickness) },
                Mesh("RoundedBox", Width + 2f * WallThickness, WallHeight + RoadDepth, WallThickness, "Wall"),
            },
        });
        // Each wall stands just outside the edge, its inner face flush with it, so the full Width
        // stays usable. The side fall zones below are added with or without walls.
        if (Walls)
        {
            children.Add(Wall("Left Wall", -half - WallThickness / 2f, begin, end));
            children.Add(Wall("Right Wall", half + WallThickness / 2f, begin, end));
        }
        children.Add(FallZone("Left Edge Fall", -half - Beside, -half - LeaderReach, LeaderZoneTop, CatchTop, begin, end));
        children.Add(FallZone("Right Edge Fall", half + LeaderReach, half + Beside, LeaderZoneTop, CatchTop, begin, end));
        // Reaches past the road by Beside on all four sides, to catch what falls off an edge or
        // through a gap.
        children.Add(FallZone("Below", -half - Beside, half + Beside, CatchTop, CatchTop - CatchDepth, begin - Beside, end + Beside));
        children.Add(new Dictionary<string, object>
        {
            ["name"] = "Land",
            ["position"] = TrackBuilder.Vector(0f, -12f, (begin + end) / 2f),
            ["components"] = new object[] { Mesh("Plane", 300f, 0f, end - begin + 300f, "Ground") },
        });
        return new Dictionary<string, object> { ["name"] = "Track", ["children"] = children };
    }

    /// <summary>A stretch of road between two offsets across and two distances along, with its open edges marked.</summary>
    private void Road(List<object> children, float left, float right, float near, float far)
    {
        // Slivers are skipped at the same 0.001 width that TrackBuilder uses when it decides
        // whether there is ground to cross on.
        if (right - left <= 0.001f || far - near <= 0.001f)
            return;
        // The box is centred half its depth below zero, which puts the surface characters walk on
        // at height 0.
        float x = (left + right) / 2f, z = (near + far) / 2f, length = far - near;
        children.Add(new Dictionary<string, object>
        {
            ["name"] = "Road",
            ["layer"] = "Ground",
            ["position"] = TrackBuilder.Vector(x, -RoadDepth / 2f, z),
            ["components"] = new object[]
            {
                new Dictionary<string, object> { ["$type"] = "BoxCollider", ["_size"] = TrackBuilder.Vector(right - left, RoadDepth, length) },
                Mesh("Box", right - left, RoadDepth, length, "Track"),
            },
        });
        const float Rim = 0.3f;
        // Two strips of 0.3 need more than 0.6 of road, or they would meet or overlap. They span
        // heights 0.001 to 0.021, just clear of the road surface so the two faces don't coincide.
        if (right - left > Rim * 2f)
        {
            children.Add(Box("Rim", left + Rim / 2f, 0.011f, z, Rim, 0.02f, length, "TrackEdge"));
            children.Add(Box("Rim", right - Rim / 2f, 0.011f, z, Rim, 0.02f, length, "TrackEdge"));
        }
    }

    /// <summary>
    /// Centred at 0.25 and 1.5 tall, the wall spans -0.5 to 1: from the underside of the road to
    /// WallHeight above it, leaving no slit at road level.
    /// </summary>
    private static Dictionary<string, object> Wall(string name, float x, float near, float far) => new()
    {
        ["name"] = name,
        ["position"] = TrackBuilder.Vector(x, (WallHeight - RoadDepth) / 2f, (near + far) / 2f),
        ["components"] = new object[]
        {
            new Dictionary<string, object> { ["$type"] = "BoxCollider", ["_size"] = TrackBuilder.Vector(WallThickness, WallHeight + RoadDepth, far - near) },
            new Dictionary<string, object> { ["$type"] = "CameraLimiter", ["_type"] = "Horizontal" },
            Mesh("RoundedBox", WallThickness, WallHeight + RoadDepth, far - near, "Wall"),
        },
    };

    /// <summary>
    /// Unlike the boxes, a zone is positioned by its top height, not its vertical middle, and its
    /// full sizes are passed as scale. This relies on the template being one unit in size and
    /// hanging below its origin.
    /// </summary>
    private static Dictionary<string, object> FallZone(string name, float left, float right, float top, float bottom, float near, float far) => new()
    {
        ["template"] = "FallZone",
        ["name"] = name,
        ["position"] = TrackBuilder.Vector((left + right) / 2f, top, (near + far) / 2f),
        ["scale"] = TrackBuilder.Vector(right - left, top - bottom, far - near),
    };

    private static Dictionary<string, object> Box(string name, float x, float y, float z, float width, float height, float length, string material) => new()
    {
        ["name"] = name,
        ["position"] = TrackBuilder.Vector(x, y, z),
        ["components"] = new object[] { Mesh("Box", width, height, length, material) },
    };

    private static Dictionary<string, object> Mesh(string mesh, float width, float height, float length, string material) => new()
    {
        ["$type"] = "MeshRenderer",
        ["_mesh"] = mesh,
        ["_size"] = TrackBuilder.Vector(width, height, length),
        ["_material"] = new Dictionary<string, object> { ["$material"] = material },
    };
}
