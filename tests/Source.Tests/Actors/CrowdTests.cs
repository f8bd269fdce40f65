/*
 * Checks how player and enemy crowds keep their members, counter and movement in step, using a
 * Stage that spawns them and advances frames. An enemy crowd can be spawned inactive and switched
 * on later, which lets a test attach its handlers first. Dead or released characters leave the
 * crowd's list, and destroying a crowd returns its members to a shared pool.
 */
using System.Numerics;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Character;
using Source.Tests.Fixtures;

namespace Source.Tests.Actors;

public sealed class CrowdTests
{
    [Fact]
    public void An_empty_crowd_shows_zero_and_is_defeated_once_on_its_first_active_frame()
    {
        using var stage = new Stage();
        EnemyController enemy = stage.SpawnEnemy(new Vector3(0f, 0f, 30f), 0, activate: false);
        stage.H.Step(2);
        Assert.Equal("0", enemy.Counter!.Text);
        int defeats = 0;
        enemy.Defeated += () => defeats++;

        enemy.Activate(true);
        // Several frames are run so that a defeat raised again on a later frame would show up in
        // the count.
        stage.H.Step(3);

        Assert.Equal(1, defeats);
        Assert.False(enemy.IsActive);
    }

    [Fact]
    public void Members_dying_together_leave_at_once_and_the_counter_follows_each_loss()
    {
        using var stage = new Stage();
        EnemyController enemy = stage.SpawnEnemy(new Vector3(0f, 0f, 30f), 5);
        stage.H.Step(2);
        var shown = new List<string>();
        // Both members are picked before either dies, because a death shortens the list and shifts
        // the indices.
        CharacterController a = enemy.Characters[1], b = enemy.Characters[3];
        a.Killed += _ => shown.Add(enemy.Counter!.Text);
        b.Killed += _ => shown.Add(enemy.Counter!.Text);

        // The handlers read the counter from inside Killed, so its text must already be updated
        // when the event is raised: 5 becomes 4, then 3.
        a.Kill(true);
        b.Kill(true);

        Assert.Equal(new[] { "4", "3" }, shown);
        Assert.Equal(3, enemy.Characters.Count);
        Assert.DoesNotContain(a, enemy.Characters);
    }

    [Theory]
    [InlineData(false, 3.2f)]
    [InlineData(true, 4.4f)]
    public void The_counter_stands_higher_above_a_crowd_with_a_leader_figure(bool queen, float height)
    {
        using var stage = new Stage();
        EnemyController enemy = stage.SpawnEnemy(new Vector3(0f, 0f, 30f), 2, queen, activate: false);
        stage.H.Step(2);

        Assert.Equal(new Vector3(0f, height, 0f), enemy.Counter!.Transform.LocalPosition);
        Assert.False(enemy.Counter.SceneObject.ActiveSelf); // hidden until the crowd is switched on
    }

    [Fact]
    public void A_crowd_that_is_not_driving_stands_still_and_one_that_is_reaches_top_speed_and_stays_there()
    {
        using var stage = new Stage();
        PlayerController player = stage.SpawnPlayer(Vector3.Zero);
        // Being active is not enough to drive; the speed stays zero until the touch below.
        player.Activate(true);
        stage.H.StepSeconds(1f);
        Assert.Equal(0f, player.ZSpeed);

        stage.Touch();
        // Speed divided by acceleration is the time needed to reach top speed, with 0.05 s added
        // as a margin.
        stage.H.StepSeconds(stage.Player.ZSpeed / stage.Player.Acceleration + 0.05f);
        Assert.Equal(stage.Player.ZSpeed, player.ZSpeed);
        stage.H.StepSeconds(0.5f);
        // Half a second more must not push the speed past its limit.
        Assert.Equal(stage.Player.ZSpeed, player.ZSpeed);
    }

    [Fact]
    public void A_destroyed_crowd_sends_every_member_back_to_the_pool_and_goes()
    {
        using var stage = new Stage();
        EnemyController enemy = stage.SpawnEnemy(new Vector3(0f, 0f, 30f), 6);
        stage.H.Step(2);
        // A copy is needed because the members are still to be checked after the crowd has let go
        // of them.
        CharacterController[] members = enemy.Characters.ToArray();
        // Taken after spawning, so the six members are not in this number and must raise it by
        // exactly six on their return.
        int idle = stage.Idle;

        enemy.Destroy();
        stage.H.Step();

        Assert.Equal(0, stage.Characters.Count);
        Assert.Equal(idle + members.Length, stage.Idle);
        Assert.All(members, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.True(enemy.IsDestroyed);
    }
}
