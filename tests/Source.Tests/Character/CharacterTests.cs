/*
 * Checks a crowd character's life on a small physics stage: fighting, dying, returning to the
 * pool, being pulled to its anchor and sensing the ground. Stage lends characters from a pool, and
 * AnchorOf gives each the side it fights for and the point it runs to. The tests then step the
 * harness and read positions, events, pool contents and playing effects. Tests with a pool of one
 * rely on the next Lend handing out the same instance, so that state left from its earlier life
 * would show.
 */
using System.Numerics;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Character;
using Engine.Core;
using Engine.Physics;
using Source.Spawn;
using Source.Tests.Fixtures;

namespace Source.Tests.Character;

public sealed class CharacterTests
{
    /// <summary>
    /// Idle counts as the player's side: it fights an enemy but passes a player unharmed. The first
    /// two rows swap the sides to show that the order doesn't matter.
    /// </summary>
    public static TheoryData<Side, Side, bool> Meetings => new()
    {
        { Side.Player, Side.Enemy, true },
        { Side.Enemy, Side.Player, true },
        { Side.Idle, Side.Enemy, true },
        { Side.Player, Side.Player, false },
        { Side.Enemy, Side.Enemy, false },
        { Side.Idle, Side.Player, false },
    };

    [Theory]
    [MemberData(nameof(Meetings))]
    public void Characters_of_opposite_sides_that_touch_destroy_each_other_with_the_effect_of_their_side(Side a, Side b, bool fight)
    {
        using var stage = new Stage();
        // Each is pulled towards the other's side, so they run into each other half-way.
        CharacterController first = stage.Lend(new Vector3(-0.6f, 0f, 0f), stage.AnchorOf(a, new Vector3(4f, 0f, 0f)));
        // The two start 1.2 apart with each anchor beyond the other character, so their paths
        // cross near x = 0.
        CharacterController second = stage.Lend(new Vector3(0.6f, 0f, 0f), stage.AnchorOf(b, new Vector3(-4f, 0f, 0f)));
        int firstKilled = 0, secondKilled = 0;
        first.Killed += _ => firstKilled++;
        second.Killed += _ => secondKilled++;

        stage.H.StepSeconds(0.8f);
        int red = stage.Playing("Death Red"), blue = stage.Playing("Death Blue");

        Assert.Equal(fight ? (1, 1) : (0, 0), (firstKilled, secondKilled));
        // An enemy dies with the red effect and either other side with the blue one. Each fighting
        // row has one enemy, so it expects one red and one blue.
        int enemies = (a == Side.Enemy ? 1 : 0) + (b == Side.Enemy ? 1 : 0);
        Assert.Equal(fight ? (enemies, 2 - enemies) : (0, 0), (red, blue));
        Assert.Equal(!fight, first.SceneObject.ActiveSelf);
        Assert.Equal(!fight, second.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_character_dropped_by_a_kill_zone_leaves_at_once_and_returns_to_the_pool_a_second_later_without_an_effect()
    {
        using var stage = new Stage();
        CharacterController c = stage.Lend(Vector3.Zero, stage.AnchorOf(Side.Player, new Vector3(0f, 0f, 3f)));
        stage.H.Step();
        int killed = 0;
        c.Killed += _ => killed++;

        c.Kill(false);
        // Had this second call counted, Killed would fire twice and an effect would play.
        c.Kill(true); // dying already: ignored
        Assert.Equal(1, killed);
        // The crowd is left at once, while the object itself stays active for about a second; the
        // checks at 0.9 s and 1.1 s bracket that delay.
        Assert.Null(c.Transform.Parent);
        stage.H.StepSeconds(0.9f);
        Assert.True(c.SceneObject.ActiveSelf);
        Assert.False(c.GetComponent<RigidBody>()!.IsKinematic); // it keeps falling meanwhile
        stage.H.StepSeconds(0.2f);

        Assert.False(c.SceneObject.ActiveSelf);
        Assert.Equal(0, stage.Characters.Count);
        Assert.Equal((0, 0), (stage.Playing("Death Red"), stage.Playing("Death Blue")));
    }

    [Fact]
    public void A_death_that_finishes_after_the_character_was_pooled_and_handed_out_again_leaves_its_new_life_alone()
    {
        using var stage = new Stage(pool: 1);
        CharacterController c = stage.Lend(Vector3.Zero, stage.AnchorOf(Side.Enemy, new Vector3(0f, 0f, 3f)));
        stage.H.Step();
        c.Kill(true);
        // Clearing puts the dying character back in the pool, so the Lend below gets the same
        // object while its old death could still be pending.
        LevelElementsSpawner.Clear(); // the level ends before the death has played out

        CharacterController again = stage.Lend(new Vector3(2f, 0f, 0f), stage.AnchorOf(Side.Player, new Vector3(2f, 0f, 3f)));
        Assert.Same(c, again);
        // Long enough for the old death to finish if it were still running, which would deactivate
        // the character or play its effect.
        stage.H.StepSeconds(0.3f);

        Assert.True(again.SceneObject.ActiveSelf);
        Assert.True(again.IsActive);
        Assert.Same(again, Assert.Single(stage.Characters.ActiveObjects));
        Assert.Equal((0, 0), (stage.Playing("Death Red"), stage.Playing("Death Blue")));
    }

    [Fact]
    public void Back_in_the_pool_a_character_has_its_first_scale_and_no_owner()
    {
        using var stage = new Stage(pool: 1);
        CharacterController c = stage.Lend(Vector3.Zero, stage.AnchorOf(Side.Enemy, Vector3.UnitZ));
        Vector3 scale = c.Transform.LocalScale;
        int heard = 0;
        c.Killed += _ => heard++;
        // Scale is spoiled by hand, so the check below passes only if pooling or lending restores
        // it.
        c.Transform.LocalScale = Vector3.Zero;

        c.Deactivate();
        CharacterController again = stage.Lend(Vector3.Zero, null);
        Assert.Same(c, again);
        // This kill would reach the handler added in the earlier life if returning to the pool had
        // not dropped it.
        again.Kill(false);

        Assert.Equal(scale, c.Transform.LocalScale);
        Assert.Null(c.Anchor);
        Assert.Equal(0, heard);
    }

    /// <summary>
    /// Without the pull flag a character needs both an anchor and enough speed: 0.2 is too slow and
    /// 0.3 enough. The last row has the speed but no anchor to run to.
    /// </summary>
    public static TheoryData<bool, bool, float, bool> Pulls => new()
    {
        // anchor, pull, velocity, pulled
        { true, true, 0f, true },
        { true, false, 0.2f, false },
        { true, false, 0.3f, true },
        { false, false, 0.3f, false },
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void A_grounded_character_is_pulled_when_bound_to_its_anchor_or_running_and_straightened_only_with_an_anchor(
        bool anchored, bool pull, float velocity, bool pulled)
    {
        using var stage = new Stage();
        Transform? anchor = anchored ? stage.AnchorOf(Side.Enemy, new Vector3(0f, 0f, 3f)) : null;
        CharacterController c = stage.Lend(Vector3.Zero, anchor, pull);
        c.Transform.LocalRotation = Rotation.Euler(0f, 60f, 0f);
        c.SetVelocity(velocity);

        stage.H.StepSeconds(0.5f);

        // The anchor is at z = 3, so passing 0.5 means a real pull and not a small physics drift.
        Assert.Equal(pulled, c.Transform.Position.Z > 0.5f);
        // Straightening depends on the anchor alone: the row with velocity 0.2 stays in place yet
        // must lose its 60 degree turn.
        Assert.Equal(anchored, Rotation.Angle(Quaternion.Identity, c.Transform.LocalRotation) < 1f);
    }

    /// <summary>
    /// The probe starts half a unit above the character's origin, so it reads 0.5 when standing on
    /// flat ground. The two limits lie just either side of that reading.
    /// </summary>
    [Theory]
    [InlineData(0.45f, false)]
    [InlineData(0.55f, true)]
    public void Without_a_ground_contact_the_probe_reads_half_a_unit_on_flat_ground(float groundDistance, bool grounded)
    {
        using var stage = new Stage(c => c.Player.GroundDistance = groundDistance);
        CharacterController c = stage.Lend(Vector3.Zero, null);
        c.GetComponent<RigidBody>()!.IsKinematic = true; // held in place: no contact with the ground
        stage.H.Step(2);

        Assert.Equal(0.5f, c.GroundDistance, 3);
        Assert.Equal(grounded, c.IsGrounded);
    }

    [Fact]
    public void With_a_ground_contact_the_distance_is_zero_and_with_nothing_below_it_is_the_largest_float()
    {
        using var stage = new Stage();
        CharacterController standing = stage.Lend(Vector3.Zero, null);
        // Far enough to the side that no ground lies below.
        CharacterController overVoid = stage.Lend(new Vector3(100f, 0f, 0f), null);
        stage.H.Step(3);

        Assert.Equal(0f, standing.GroundDistance);
        // The largest float exceeds any usable limit, so a character over a void can't count as
        // grounded.
        Assert.Equal(float.MaxValue, overVoid.GroundDistance);
        Assert.False(overVoid.IsGrounded);
    }

    [Fact]
    public void Members_of_a_crowd_probed_together_read_what_each_ones_own_probe_reads()
    {
        using var stage = new Stage(pool: 150);
        var step = new SceneObject("Step") { Layer = Layers.NameToLayer("Ground") };
        step.Transform.Position = new Vector3(-10f, 0.25f, 0f);
        // The box spans x from -15 to -5 and its top is at 0.5, just under the lowest character at
        // 0.6.
        step.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.5f, 10f);
        PlayerController player = stage.SpawnPlayer(Vector3.Zero, 150);
        player.Activate(true);
        // Held in place and spread over the ground, the raised step and the void beside the ground, none touching it.
        for (int i = 0; i < player.Characters.Count; i++)
        {
            CharacterController c = player.Characters[i];
            c.GetComponent<RigidBody>()!.IsKinematic = true;
            // For 150 characters x runs from -30 to 29.6, height cycles through seven levels from
            // 0.6 to 2.4 and z through five rows, so neighbours read different distances.
            c.Transform.Position = new Vector3(-30f + i * 0.4f, 0.6f + i % 7 * 0.3f, i % 5);
        }
        stage.H.Step(2);

        int overVoid = 0;
        foreach (CharacterController c in player.Characters)
        {
            // The same ray as a lone character's probe: from half a unit up, straight down,
            // against the ground layer and ignoring triggers.
            Vector3 origin = c.Transform.Position + Vector3.UnitY * 0.5f;
            float expected = Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, 10f, 1 << CharacterController.GroundLayer, QueryTriggerInteraction.Ignore)
                ? hit.Distance
                : float.MaxValue;
            // Compared without tolerance, so the shared probe must give the very same float as a
            // single ray.
            Assert.Equal(expected, c.GroundDistance);
            overVoid += expected == float.MaxValue ? 1 : 0;
        }
        // Guards the layout: with too few characters over the void or over ground, one of the two
        // outcomes would hardly be tested.
        Assert.InRange(overVoid, 10, 140);
    }
}
