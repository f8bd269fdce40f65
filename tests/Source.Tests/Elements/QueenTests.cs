/*
 * Checks the leader figure: its fall when it enters a kill zone, its animation at top speed, and
 * the push of a forced fall. A fall hands the figure from its animator and its own kinematic body
 * to the ragdoll, whose bodies stop being kinematic and whose colliders are enabled. The zone test
 * follows the resulting chain from the queen's Failed event through the player's Defeated event to
 * the game state. The forced fall is tried on a small figure with exact numbers and then on a full
 * template.
 */
using System.Numerics;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Character;
using _Game.Scripts.Source.Elements;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Source.State;
using Source.Tests.Fixtures;

namespace Source.Tests.Elements;

public sealed class QueenTests
{
    [Fact]
    public void The_leader_figure_entering_a_kill_zone_fails_the_level_at_once_and_falls_as_a_ragdoll()
    {
        using var stage = new Stage();
        // Without a count the crowd takes its size from the configuration; it must leave members
        // alive, as the test needs a defeat with a crowd remaining.
        PlayerController player = stage.SpawnPlayer(Vector3.Zero);
        player.Activate(true);
        // Straight ahead of the crowd, so the leader's path leads into it.
        stage.Place("DestroyZone", new Vector3(0f, 0f, 6f));
        Queen queen = player.Queen!;
        int failures = 0, defeats = 0;
        queen.Failed += () => failures++;
        player.Defeated += () => defeats++;
        stage.Touch();

        Assert.True(stage.H.StepUntil(() => failures > 0, 240));
        Assert.Equal(GameState.Failure, stage.Game.State); // in the same step, however many members are left
        Assert.NotEmpty(player.Characters);
        Assert.False(player.IsActive);
        Assert.False(queen.IsActive);
        stage.H.StepSeconds(1f); // still inside the zone, and falling

        // Staying in the zone for another second must not raise either event again.
        Assert.Equal((1, 1), (failures, defeats));
        RigidBody[] ragdoll = queen.Transform.Find("Model")!.SceneObject.GetComponentsInChildren<RigidBody>();
        Assert.All(ragdoll, b => Assert.False(b.IsKinematic));
        Assert.All(queen.Transform.Find("Model")!.SceneObject.GetComponentsInChildren<Collider>(), c => Assert.True(c.Enabled));
        Assert.False(queen.GetComponent<Animator>()!.Enabled);
        // The figure's own body and capsule are out of play, so only the ragdoll parts move and
        // collide.
        Assert.True(queen.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(queen.GetComponent<CapsuleCollider>()!.Enabled);
    }

    [Fact]
    public void At_top_speed_the_leader_figure_runs_with_a_third_of_its_animator_speed()
    {
        using var stage = new Stage();
        PlayerController player = stage.SpawnPlayer(Vector3.Zero);
        player.Activate(true);
        stage.Touch();
        // Top speed is reached after speed divided by acceleration; a speed of 6 at an
        // acceleration of 12 would take 0.5 seconds. The added tenth covers the rounding to whole
        // frames.
        stage.H.StepSeconds(stage.Player.ZSpeed / stage.Player.Acceleration + 0.1f);

        Assert.Equal(1f / 3f, player.Queen!.GetComponent<Animator>()!.GetFloat("Velocity"), 4);
        Assert.True(player.Queen.GetComponent<ClipPlayer>()!.IsPlaying("Moving Queen"));
        // Members run at twice the leader's value, two thirds against one third, though they move
        // at the same pace.
        Assert.All(player.Characters, c => Assert.Equal(2f / 3f, c.Velocity, 4));
    }

    // A figure whose ragdoll root carries a body of its own, to see the push.
    private const string Figure = """
        { "id": "me", "components": [
            { "$type": "RigidBody", "_isKinematic": true, "_useGravity": false },
            { "$type": "SphereCollider", "_radius": 0.3 },
            { "$type": "RagdollController", "_ragdollRoot": { "$ref": "root" } },
            { "$type": "Queen" } ],
          "children": [{ "name": "Root", "id": "root", "position": [0, 2, 0], "components": [
            { "$type": "RigidBody", "_mass": 2, "_isKinematic": true },
            { "$type": "SphereCollider", "_radius": 0.2 } ] }] }
        """;

    /// <summary>
    /// The second value is the speed the root must have against the figure's facing. For the root's
    /// mass of 2, a speed of 2.5 is a momentum of 5; an unforced fall must have no backward speed
    /// at all.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 2.5f)]
    public void A_fall_drops_the_figure_under_gravity_and_a_forced_one_pushes_it_backwards(bool forced, float backwards)
    {
        using var stage = new Stage();
        // Turned by 90 degrees so that backwards is not a world Z direction; a push along a fixed
        // world axis would fail the test.
        SceneObject figure = Templates.FromJson("Figure", Figure).Instantiate(new Vector3(0f, 0f, 50f), Rotation.Euler(0f, 90f, 0f));
        RigidBody root = figure.Transform.Find("Root")!.SceneObject.GetComponent<RigidBody>()!;
        // Until the fall the ragdoll must be inert, with a kinematic body and a disabled collider,
        // or it would disturb the standing figure.
        Assert.True(root.IsKinematic);
        Assert.False(root.GetComponent<SphereCollider>()!.Enabled);

        figure.GetComponent<Queen>()!.Fall(forced);
        stage.H.Step(5);

        Assert.False(root.IsKinematic);
        // Gravity acts at right angles to this direction, so the projection shows the push alone.
        Assert.Equal(backwards, Vector3.Dot(root.Velocity, -figure.Transform.Forward), 2);
        // The root starts at a height of 2, so anything lower means gravity has taken hold.
        Assert.True(root.Transform.Position.Y < 2f);
        Assert.False(figure.GetComponent<SphereCollider>()!.Enabled);
    }

    [Fact]
    public void The_real_leader_figure_falls_whole_and_a_forced_fall_carries_every_part_backwards()
    {
        using var stage = new Stage();
        SceneObject figure = Templates.Load("EnemyQueen").Instantiate(new Vector3(0f, 0f, 50f), Rotation.Euler(0f, 90f, 0f));
        // One frame lets the figure's components start before the fall is asked for.
        stage.H.Step();
        // The figure's own body is left out, because only the ragdoll parts are expected to move.
        RigidBody[] parts = figure.GetComponentsInChildren<RigidBody>().Where(b => b.SceneObject != figure).ToArray();
        Vector3 back = -figure.Transform.Forward;
        // Positions projected on the backward direction, so that later differences measure
        // backward travel and ignore falling and sideways drift.
        float[] before = parts.Select(p => Vector3.Dot(p.Transform.Position, back)).ToArray();

        figure.GetComponent<Queen>()!.Fall(true);
        stage.H.StepSeconds(0.3f);

        // The checks on all parts would pass on an empty list, so at least one part is required.
        Assert.NotEmpty(parts);
        Assert.All(parts, p => Assert.False(p.IsKinematic));
        // Each part is judged separately, so a push that moved only the root would fail; the
        // message lists the travel of every part.
        for (int i = 0; i < parts.Length; i++)
            Assert.True(Vector3.Dot(parts[i].Transform.Position, back) - before[i] > 0.1f, $"{parts[i].SceneObject.Name} was left behind: " + string.Join(", ", parts.Select((p, k) => $"{p.SceneObject.Name} {Vector3.Dot(p.Transform.Position, back) - before[k]:0.00}")));
    }
}
