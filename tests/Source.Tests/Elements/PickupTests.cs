/*
 * Checks how a waiting group of idle characters is handed to a player crowd that runs into it.
 * Approach sets up four members at the origin and a pickup at 8, but sends no touch, so a test can
 * inspect or change the waiting group before the run starts. The handover is then followed through
 * the player's list, where new members appear at the end. Other tests cover a killed idle
 * character, an empty group and an enemy crowd standing on the pickup.
 */
using System.Numerics;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Character;
using _Game.Scripts.Source.Elements;
using Engine.Core;
using Engine.Rendering;
using Source.Tests.Fixtures;

namespace Source.Tests.Elements;

public sealed class PickupTests
{
    private static (PlayerController Player, Pickup Pickup) Approach(Stage stage, int count)
    {
        PlayerController player = stage.SpawnPlayer(Vector3.Zero, 4);
        player.Activate(true);
        Pickup pickup = stage.Place("Pickup", new Vector3(0f, 0f, 8f), $$"""{ "Pickup": { "_count": {{count}} } }""").GetComponent<Pickup>()!;
        return (player, pickup);
    }

    [Fact]
    public void The_idle_group_waits_in_its_circle_and_joins_the_arriving_crowd_nearest_first_one_every_twentieth_of_a_second()
    {
        using var stage = new Stage();
        (PlayerController player, Pickup pickup) = Approach(stage, 6);
        // The group is given a few frames to take up its places before its order and positions are
        // read.
        stage.H.Step(5);
        // A copy, because the pickup's own list is empty after the handover and the order is still
        // needed then.
        CharacterController[] waiting = pickup.Characters.ToArray();
        // The crowd comes from lower Z, so ascending Z means nearest first.
        Assert.Equal(waiting.OrderBy(c => c.Transform.Position.Z), waiting);
        Assert.All(waiting, c => Assert.True(c.Transform.Find("Circle")!.SceneObject.ActiveSelf));
        Assert.All(waiting, c => Assert.InRange(Vector3.Distance(c.Transform.Position, pickup.Transform.Position), 0f, 1.35f));
        Assert.All(waiting, c => Assert.False(c.IsEnemy));

        stage.Touch();
        var joined = new List<(CharacterController Character, int Frame)>();
        for (int frame = 0; frame < 240; frame++)
        {
            stage.H.Step();
            // The crowd starts with 4, so a count above 4 plus the joins noted so far means a
            // newcomer, found at the end of the list. One join is noted per frame.
            if (player.Characters.Count > 4 + joined.Count)
                joined.Add((player.Characters[^1], frame));
        }

        Assert.Equal(waiting, joined.Select(j => j.Character));
        // Pairs each join with the next one; three frames at sixty a second are a twentieth of a
        // second.
        Assert.All(joined.Zip(joined.Skip(1)), p => Assert.Equal(3, p.Second.Frame - p.First.Frame));
        Assert.False(pickup.IsActive);
        Assert.Empty(pickup.Characters);
        // 4 members and 6 from the pickup.
        Assert.Equal("10", player.Counter!.Text);
        Material playerMaterial = stage.Configuration.Game.Materials.Player!;
        foreach (CharacterController c in waiting)
        {
            Assert.Same(player.Transform, c.Anchor);
            Assert.False(c.Transform.Find("Circle")!.SceneObject.ActiveSelf);
            Assert.Same(playerMaterial, c.GetComponent<FigureRenderer>()!.SharedMaterial);
        }
    }

    [Fact]
    public void An_idle_character_killed_before_the_crowd_arrives_is_not_handed_over()
    {
        using var stage = new Stage();
        (PlayerController player, Pickup pickup) = Approach(stage, 5);
        stage.H.Step(5);
        // Taken from the middle of the five, so the handover has to close a gap in its list.
        CharacterController lost = pickup.Characters[2];

        lost.Kill(true);
        stage.Touch();
        stage.H.StepSeconds(3f);

        // 4 members plus 5 waiting less the one killed gives 8.
        Assert.Equal(8, player.Characters.Count);
        Assert.DoesNotContain(lost, player.Characters);
        Assert.False(lost.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_empty_pickup_switches_itself_off_when_the_crowd_arrives()
    {
        using var stage = new Stage();
        (PlayerController player, Pickup pickup) = Approach(stage, 0);
        // With nobody to hand over, the arrival alone must switch the pickup off.
        stage.Touch();
        stage.H.StepSeconds(2f);

        Assert.False(pickup.IsActive);
        Assert.Equal(4, player.Characters.Count);
        Assert.Empty(stage.H.LogLines.Lines);
    }

    [Fact]
    public void An_enemy_crowd_at_the_pickup_only_fights_its_idle_characters()
    {
        using var stage = new Stage();
        Pickup pickup = stage.Place("Pickup", new Vector3(0f, 0f, 8f), """{ "Pickup": { "_count": 6 } }""").GetComponent<Pickup>()!;
        // Placed on the same spot and left inactive, so contact comes from standing among the idle
        // characters.
        stage.SpawnEnemy(new Vector3(0f, 0f, 8f), 3, activate: false);
        stage.H.StepSeconds(1f);

        Assert.True(pickup.IsActive);
        // Three enemies can take at most three of the six with them, leaving 3; an upper limit of
        // 5 requires at least one such pair.
        Assert.InRange(pickup.Characters.Count, 3, 5); // idle and enemy characters that touched destroyed each other
    }
}
