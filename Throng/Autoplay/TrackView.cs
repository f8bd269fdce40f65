using System.Numerics;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Character;
using _Game.Scripts.Source.Elements;
using Engine.Core;
using Engine.Physics;

namespace Throng.Autoplay;

/// <summary>
/// What the bot sees of the level it plays, read from the scene as a player would see it: the ground, the gates with
/// their factors, the idle groups, the obstacles (and where a moving one will be), the kill zones, the finish, and
/// the crowd's place, size, spread and speed.
/// </summary>
public sealed class TrackView
{
    /// <summary>An area of the track seen from above: across from <c>Left</c> to <c>Right</c>, along from <c>Near</c> to <c>Far</c>.</summary>
    public readonly record struct Area(float Left, float Right, float Near, float Far)
    {
        public bool Contains(float x, float z) => x >= Left && x <= Right && z >= Near && z <= Far;
    }

    public readonly record struct GateSight(Area Area, int Factor, Transform? Group);

    public readonly record struct GroupSight(Pickup Pickup, float X, float Z, float Radius);

    public readonly record struct MoverSight(Shuttle Shuttle, Vector3 Offset, float HalfWidth, float HalfDepth);

    private static readonly Vector3[] Corners =
    {
        new(-1, -1, -1), new(1, -1, -1), new(-1, 1, -1), new(1, 1, -1),
        new(-1, -1, 1), new(1, -1, 1), new(-1, 1, 1), new(1, 1, 1),
    };

    // A leader figure's body reaches this far below the ground; a member's only touches it.
    private const float LeaderBottom = -0.8f;
    private const float MemberBottom = -0.3f;

    public List<Area> Ground { get; } = new();
    public List<GateSight> Gates { get; } = new();
    public List<GroupSight> Groups { get; } = new();
    public List<Area> Obstacles { get; } = new();
    public List<MoverSight> Movers { get; } = new();
    /// <summary>Kill zones a member standing on the track can step into.</summary>
    public List<Area> MemberZones { get; } = new();
    /// <summary>Kill zones the leader figure can step into.</summary>
    public List<Area> LeaderZones { get; } = new();

    /// <summary>The track's extent across: the outermost ground.</summary>
    public float Left { get; private set; }
    public float Right { get; private set; }
    public float FinishZ { get; private set; } = float.MaxValue;

    public float CrowdX { get; private set; }
    public float CrowdZ { get; private set; }
    public int Count { get; private set; }
    /// <summary>Half the width the crowd's members take across, from their middles.</summary>
    public float Spread { get; private set; }
    public float Speed { get; private set; }

    /// <summary>Reads the level's elements; done once a level is in play.</summary>
    public void Read(World world)
    {
        Ground.Clear(); Gates.Clear(); Groups.Clear(); Obstacles.Clear(); Movers.Clear(); MemberZones.Clear(); LeaderZones.Clear();
        int ground = Layers.NameToLayer("Ground");
        Left = float.MaxValue;
        Right = float.MinValue;
        foreach (BoxCollider box in world.FindAll<BoxCollider>())
        {
            if (box.IsTrigger || box.SceneObject.Layer != ground)
                continue;
            (Vector3 min, Vector3 max) = Bounds(box);
            if (max.Y < MemberBottom)
                continue;
            Ground.Add(Flat(min, max));
            Left = MathF.Min(Left, min.X);
            Right = MathF.Max(Right, max.X);
        }
        if (Ground.Count == 0)
            (Left, Right) = (-4f, 4f);
        foreach (Gate gate in world.FindAll<Gate>())
            if (gate.GetComponent<BoxCollider>() is { } box)
            {
                (Vector3 min, Vector3 max) = Bounds(box);
                Gates.Add(new GateSight(Flat(min, max), gate.Multiplier, gate.Transform.Parent));
            }
        foreach (Pickup pickup in world.FindAll<Pickup>())
        {
            float radius = (pickup.GetComponent<SphereCollider>()?.Radius ?? 1f) * pickup.Transform.LossyScale.X;
            Vector3 p = pickup.Transform.Position;
            Groups.Add(new GroupSight(pickup, p.X, p.Z, radius));
        }
        foreach (Obstacle obstacle in world.FindAll<Obstacle>())
        {
            if (obstacle.GetComponent<BoxCollider>() is not { } box)
                continue;
            (Vector3 min, Vector3 max) = Bounds(box);
            if (obstacle.GetComponent<Shuttle>() is { } shuttle)
                Movers.Add(new MoverSight(shuttle, (min + max) / 2f - shuttle.Transform.Position, (max.X - min.X) / 2f, (max.Z - min.Z) / 2f));
            else
                Obstacles.Add(Flat(min, max));
        }
        foreach (DestroyZone zone in world.FindAll<DestroyZone>())
        {
            if (zone.GetComponent<BoxCollider>() is not { } box)
                continue;
            (Vector3 min, Vector3 max) = Bounds(box);
            if (max.Y > LeaderBottom)
                LeaderZones.Add(Flat(min, max));
            if (max.Y > MemberBottom)
                MemberZones.Add(Flat(min, max));
        }
        FinishZ = world.FindFirst<Finish>()?.Transform.Position.Z ?? float.MaxValue;
    }

    /// <summary>Looks at the crowd: where it is, how many, how wide and how fast.</summary>
    public void Observe(PlayerController player)
    {
        Vector3 p = player.Transform.Position;
        CrowdX = p.X;
        CrowdZ = p.Z;
        Speed = player.ZSpeed;
        IReadOnlyList<CharacterController> members = player.Characters;
        Count = members.Count;
        float sum = 0f;
        for (int i = 0; i < members.Count; i++)
        {
            float dx = members[i].Transform.Position.X - p.X;
            sum += dx * dx;
        }
        // Members fill a disc: their mean squared offset across is a quarter of its radius squared.
        Spread = members.Count > 0 ? 2f * MathF.Sqrt(sum / members.Count) : 0f;
    }

    /// <summary>Where a moving obstacle's body will be across the track at game time <paramref name="time"/>.</summary>
    public static float MoverX(in MoverSight mover, float time) => mover.Shuttle.PositionAt(time).X + mover.Offset.X;

    public static float MoverZ(in MoverSight mover) => mover.Shuttle.PositionAt(0f).Z + mover.Offset.Z;

    private static (Vector3 Min, Vector3 Max) Bounds(BoxCollider box)
    {
        Transform t = box.Transform;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 corner in Corners)
        {
            Vector3 p = t.TransformPoint(box.Center + corner * box.Size / 2f);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    private static Area Flat(Vector3 min, Vector3 max) => new(min.X, max.X, min.Z, max.Z);
}
