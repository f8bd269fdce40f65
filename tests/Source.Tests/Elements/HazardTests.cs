/*
 * Checks the two things that kill characters on the way: solid obstacles, which kill on contact
 * and play a death effect, and kill zones, which take members out of the crowd at once but leave
 * their objects active for about a second. The tests subscribe to each character's Killed event
 * before anything moves, then compare the recorded kills with the crowd's list, its counter and
 * the effects playing. Frame counts rely on sixty steps to a second.
 */
using System.Numerics;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Character;
using Source.Tests.Fixtures;

namespace Source.Tests.Elements;

public sealed class HazardTests
{
    /// <summary>
    /// A null effect marks the row in which the character must survive, because its obstacle is
    /// only a trigger.
    /// </summary>
    [Theory]
    [InlineData(Side.Player, false, "Death Blue")]
    [InlineData(Side.Enemy, false, "Death Red")]
    [InlineData(Side.Player, true, null)]
    public void A_character_that_bumps_into_an_obstacle_dies_on_the_spot_with_the_effect_of_its_side(Side side, bool trigger, string? effect)
    {
        using var stage = new Stage();
        stage.Place("Obstacle", new Vector3(0f, 0f, 1.5f), $$"""{ "BoxCollider": { "_isTrigger": {{(trigger ? "true" : "false")}} } }""");
        // The anchor lies at 5, behind the obstacle at 1.5, so following it leads the character
        // straight into the obstacle.
        CharacterController c = stage.Lend(Vector3.Zero, stage.AnchorOf(side, new Vector3(0f, 0f, 5f)));
        int killed = 0;
        c.Killed += _ => killed++;

        // The result is false when 60 frames pass without a kill, which is the expected outcome
        // for the trigger row.
        bool died = stage.H.StepUntil(() => killed > 0, 60);
        stage.H.Step(4); // the effect plays a twentieth of a second after the death

        Assert.Equal(effect is not null, died);
        // Also covers the four extra frames, in which a second kill of the same character would
        // show.
        Assert.True(killed <= 1);
        if (effect is null)
        {
            Assert.True(c.Transform.Position.Z > 2f); // through the trigger-only obstacle
            return;
        }
        Assert.True(c.Transform.Position.Z < 1.1f); // stopped at its face
        Assert.Equal(1, stage.Playing(effect));
        Assert.False(c.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_running_crowd_loses_the_members_that_hit_an_obstacle_and_keeps_the_rest()
    {
        using var stage = new Stage();
        PlayerController player = stage.SpawnPlayer(Vector3.Zero, 12);
        player.Activate(true);
        stage.Place("Obstacle", new Vector3(1.2f, 0f, 6f));
        var killed = new HashSet<CharacterController>();
        // Add returns false for a character already in the set, so a second Killed event from the
        // same member fails the test.
        foreach (CharacterController c in player.Characters)
            c.Killed += k => Assert.True(killed.Add(k));
        stage.Touch();

        stage.H.StepSeconds(2.5f);

        Assert.NotEmpty(killed);
        Assert.Equal(12 - killed.Count, player.Characters.Count);
        Assert.Equal(player.Characters.Count.ToString(), player.Counter!.Text);
        Assert.All(killed, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.True(player.IsActive);
    }

    [Fact]
    public void Members_running_into_a_kill_zone_drop_out_at_once_and_return_to_the_pool_a_second_later_without_effect()
    {
        using var stage = new Stage();
        PlayerController player = stage.SpawnPlayer(Vector3.Zero, 12);
        player.Activate(true);
        stage.Place("DestroyZone", new Vector3(2.3f, 0f, 5f)); // beside the leader figure's path
        var killed = new List<(CharacterController Character, int Frame)>();
        // Declared outside the loop because the handlers capture the variable itself and so record
        // the frame in which each kill happens.
        int frame = 0;
        foreach (CharacterController c in player.Characters)
            c.Killed += k => killed.Add((k, frame));
        stage.Touch();

        for (; frame < 150; frame++)
        {
            stage.H.Step();
            // Checked after every step, since an effect that played briefly would be gone by the
            // end.
            Assert.Equal((0, 0), (stage.Playing("Death Red"), stage.Playing("Death Blue")));
            foreach ((CharacterController c, int at) in killed)
            {
                Assert.DoesNotContain(c, player.Characters);
                // The second is allowed a few frames of slack: 58 to 61 frames after the kill are
                // not judged. A member killed in frame 40 must still be active up to frame 97 and
                // inactive from frame 102.
                if (frame - at < 58 || frame - at > 61)
                    Assert.Equal(frame - at < 58, c.SceneObject.ActiveSelf);
            }
        }

        Assert.NotEmpty(killed);
        // Equal counts mean that no member was reported killed twice.
        Assert.Equal(killed.Count, killed.Select(k => k.Character).Distinct().Count());
        Assert.True(player.IsActive);
        Assert.True(player.Queen!.IsActive);
    }
}
