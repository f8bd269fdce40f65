using System.Numerics;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Character;
using Engine.Core;
using Engine.Harness;
using Engine.Physics;
using Source.Configuration;
using Source.Spawn;
using Source.State;

namespace Throng.Bench;

/// <summary>
/// The game's player crowd from its template, with its leader figure, counter and pooled characters, held by a
/// finger and steered down a long straight track in a headless world: each <see cref="Frame"/> is a whole game
/// frame (input, physics steps, every tick, tweens, routines, animation) without drawing. The track is a level's
/// road, but as wide as the crowd needs so that no member runs off its edge. The session is there for the crowd
/// to read; the level loop is off, so nothing ends the run.
/// </summary>
internal sealed class PlayerCrowdRun : IDisposable
{
    public const float FrameTime = 1f / 60f;
    private const float TrackLength = 4000f;

    private readonly Harness _h = new();
    private readonly float _weave;
    private int _frame;

    /// <param name="speed">The crowd's top speed; the game's own when none.</param>
    /// <param name="straight">Runs straight ahead instead of weaving slowly across the track.</param>
    public PlayerCrowdRun(int characters, float? speed, bool straight)
    {
        Physics = _h.World.GetSystem<PhysicsWorld>();
        // The harness solves on one thread for repeatable tests; the game uses Jitter2's workers.
        Physics.MultiThreaded = Environment.ProcessorCount >= 4;
        // The members are added below, not spawned at the start: the crowd's own spawn piles them all into its small
        // trigger disc, and thousands of bodies overlapping at once make millions of contact pairs in the first step.
        GameConfiguration.PlayerSettings.StartCount = 0;
        if (speed is { } top)
            GameConfiguration.PlayerSettings.ZSpeed = top;
        _weave = straight ? 0f : 120f;

        // A packed crowd of N takes about 0.35 N square units; leave room for the weave on both sides.
        Track = new Vector3(MathF.Max(24f, 2f * MathF.Sqrt(0.4f * characters / MathF.PI) + 30f), 1f, TrackLength);
        var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(0f, -Track.Y / 2f, 0f);
        ground.AddComponent<BoxCollider>().Size = Track;
        Templates.Load("LevelElementsSpawner").Instantiate();
        var game = new SceneObject("Game");
        game.AddComponent<GameSession>();
        game.AddComponent<GameController>().Enabled = false;
        Player = Templates.Load("PlayerCrowd").Instantiate().GetComponent<PlayerController>()!;
        _h.Step();
        Vector3 root = Player.Transform.Position;
        for (int i = 0; i < characters; i++)
        {
            CharacterController member = LevelElementsSpawner.Spawn<CharacterController>(LevelElementType.Character)
                ?? throw new InvalidOperationException("the character pool gave no character");
            member.Transform.SetPositionAndRotation(root + InDisc(i), Quaternion.Identity);
            Player.Add(member);
        }
        Player.Activate(true);
        _h.TouchDown(new Vector2(540f, 960f));
    }

    public PlayerController Player { get; }

    public PhysicsWorld Physics { get; }

    public World World => _h.World;

    public MemoryLogSink Log => _h.LogLines;

    /// <summary>The ground box's size; its top is at height 0.</summary>
    public Vector3 Track { get; }

    /// <summary>Where the crowd's root is: the point every member is pulled towards.</summary>
    public Vector3 Root => Player.Transform.Position;

    /// <summary>
    /// How high above the ground a member's feet may be and still be pulled: a character is pulled while it is
    /// grounded, its probe from above its feet reading at most the settings' ground distance.
    /// </summary>
    public float PullHeight => GameConfiguration.PlayerSettings.GroundDistance - CharacterController.ProbeHeight;

    /// <summary>A member of the crowd, for the settings of its body and collider.</summary>
    public CharacterController FirstMember => Player.Characters[0];

    /// <summary>What the members hang under and are carried along by: the crowd's view, under its root.</summary>
    public Transform MembersParent => FirstMember.Transform.Parent ?? Player.Transform;

    public Vector3[] MemberPositions()
    {
        var positions = new Vector3[Player.Characters.Count];
        for (int i = 0; i < positions.Length; i++)
            positions[i] = Player.Characters[i].Transform.Position;
        return positions;
    }

    // Member i of a packed disc around the root, a little apart: a sunflower spiral of about 0.34 square units each.
    private static Vector3 InDisc(int i)
    {
        float r = 0.33f * MathF.Sqrt(i + 0.5f), angle = i * 2.39996323f;
        return new Vector3(r * MathF.Cos(angle), 0f, r * MathF.Sin(angle));
    }

    /// <summary>One frame of play; a slow weave moves the finger across the screen, so the heading keeps changing.</summary>
    public void Frame()
    {
        _h.TouchMove(new Vector2(540f + _weave * MathF.Sin(_frame++ * 0.05f), 960f));
        _h.Step(1, FrameTime);
    }

    public void Dispose() => _h.Dispose();
}
