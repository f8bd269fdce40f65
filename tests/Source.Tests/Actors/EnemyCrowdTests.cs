/*
 * Checks how an enemy crowd chases a player crowd and how it ends, with the controllers running in
 * a simulated scene. Each test builds its own Stage, spawns crowds through it and advances time
 * with stage.H, since nothing moves until steps run. Results are then read from the controllers'
 * public state. A player crowd has to be switched on before an enemy will chase it.
 */
using System.Numerics;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Character;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Source.Tests.Fixtures;

namespace Source.Tests.Actors;

public sealed class EnemyCrowdTests
{
    private static PlayerController ActivePlayer(Stage stage, int count = 3)
    {
        PlayerController player = stage.SpawnPlayer(Vector3.Zero, count);
        player.Activate(true);
        return player;
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.2f, false)]
    public void An_enemy_crowd_runs_at_the_player_only_within_its_search_radius(float beyond, bool chases)
    {
        using var stage = new Stage();
        ActivePlayer(stage);
        // At exactly the radius the enemy still has to start running; 0.2 beyond it, the enemy has
        // to stay put.
        float start = stage.Configuration.Enemy.SearchRadius + beyond;
        EnemyController enemy = stage.SpawnEnemy(new Vector3(0f, 0f, start), 3);
        stage.H.StepSeconds(0.5f);

        Assert.Equal(chases, enemy.IsMoving);
        Assert.Equal(chases, enemy.Transform.Position.Z < start - 0.1f);
        Assert.Equal(0f, enemy.Transform.Position.X, 3);
    }

    [Fact]
    public void A_player_crowd_switched_off_is_not_chased()
    {
        using var stage = new Stage();
        PlayerController player = ActivePlayer(stage);
        player.Activate(false);
        EnemyController enemy = stage.SpawnEnemy(new Vector3(0f, 0f, 5f), 3);
        stage.H.StepSeconds(0.5f);

        Assert.False(enemy.IsMoving);
        Assert.Equal(0f, enemy.ZSpeed);
        Assert.Equal(5f, enemy.Transform.Position.Z);
    }

    [Fact]
    public void The_chase_speeds_up_from_standing_at_the_acceleration_and_the_members_run_past_a_quarter_of_their_pace()
    {
        using var stage = new Stage();
        ActivePlayer(stage);
        EnemyController enemy = stage.SpawnEnemy(new Vector3(0f, 0f, 12f), 3);
        stage.H.Step(2); // started and switched on
        ClipPlayer clips = enemy.Characters[0].GetComponent<ClipPlayer>()!;
        // Two steps have run, so the speed expected here is 2/60 s times the acceleration: the
        // ramp begins with the first step.
        float early = enemy.ZSpeed;

        stage.H.StepSeconds(0.25f);
        Assert.Equal(2f / 60f * stage.Player.Acceleration, early, 3);
        Assert.Equal(0.25f * stage.Player.Acceleration, enemy.ZSpeed - early, 2);
        // About 0.28 s into the ramp the clip is not yet playing and 0.35 s later it is, so the
        // switch falls between the two.
        Assert.False(clips.IsPlaying("Moving"));
        stage.H.StepSeconds(0.35f);
        Assert.True(clips.IsPlaying("Moving"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_defeated_enemy_crowd_reports_it_lets_its_leader_fall_and_removes_itself(bool queen)
    {
        using var stage = new Stage();
        var track = new SceneObject("Track");
        EnemyController enemy = stage.SpawnEnemy(new Vector3(0f, 0f, 30f), 4, queen);
        enemy.Transform.SetParent(track.Transform);
        stage.H.Step(2);
        int defeats = 0;
        enemy.Defeated += () => defeats++;

        // The loop walks a snapshot, so a member leaving the crowd as it dies cannot disturb the
        // enumeration.
        foreach (CharacterController c in enemy.Characters.ToArray())
            c.Kill(true);
        stage.H.StepSeconds(0.3f);

        Assert.Equal(1, defeats);
        Assert.True(enemy.IsDestroyed);
        Assert.Equal(0, stage.Characters.Count);
        if (!queen)
            return;
        // The leader has to outlive its crowd: it hangs under the crowd's former parent, and its
        // model's bodies are no longer kinematic, so physics moves them.
        Assert.False(enemy.Queen!.IsDestroyed);
        Assert.Same(track.Transform, enemy.Queen.Transform.Parent);
        Assert.False(enemy.Queen.IsActive);
        Assert.All(enemy.Queen.Transform.Find("Model")!.SceneObject.GetComponentsInChildren<RigidBody>(), b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void The_last_enemy_still_dies_in_the_enemy_colour_after_its_crowd_is_gone()
    {
        using var stage = new Stage();
        ActivePlayer(stage, 4);
        EnemyController enemy = stage.SpawnEnemy(new Vector3(0f, 0f, 4f), 1);

        Assert.True(stage.H.StepUntil(() => enemy.IsDestroyed, 300));
        stage.H.StepSeconds(0.1f);

        // One enemy against four players costs one life on each side, so one death clip of each
        // colour is expected.
        Assert.Equal((1, 1), (stage.Playing("Death Red"), stage.Playing("Death Blue")));
    }
}
