/*
 * Checks how gates multiply a running crowd, what they display and whom they ignore. The main test
 * instantiates a gate group from JSON six units ahead of ten members, lets the crowd run through,
 * and compares the final count with a range given by each data row. Gates that name each other in
 * "_adjacentGates" must count a member once even where they overlap. The last test sends an enemy
 * crowd through instead and expects neither new characters nor any held by the gate.
 */
using System.Numerics;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Character;
using _Game.Scripts.Source.Elements;
using Engine.Core;
using Engine.Rendering;
using Source.Tests.Fixtures;

namespace Source.Tests.Elements;

public sealed class GateTests
{
    // Two x3 gates that overlap a little, so members near their common edge are inside both.
    private static string Side(bool adjacent) => $$"""
        { "children": [
            { "template": "Gate3", "id": "left", "position": [-0.7, 0, 0], "set": { "Gate": { "_adjacentGates": [{{(adjacent ? "{ \"$ref\": \"right\" }" : "")}}] } } },
            { "template": "Gate3", "id": "right", "position": [1.9, 0, 0], "set": { "Gate": { "_adjacentGates": [{{(adjacent ? "{ \"$ref\": \"left\" }" : "")}}] } } } ] }
        """;

    /// <summary>
    /// Ten members enter, so a x3 gate gives 30 and a x1 gate leaves 10. The overlapping pair gives
    /// exactly 30 when linked; unlinked, a minimum of 31 proves that at least one member was
    /// multiplied by both gates, and the upper bound is only a loose limit.
    /// </summary>
    public static TheoryData<string, int, int> Runs => new()
    {
        // the gates, the fewest and the most members after them
        { """{ "template": "Gate3" }""", 30, 30 },
        { """{ "template": "Gate", "set": { "Gate": { "_multiplier": 1 } } }""", 10, 10 },
        { """{ "template": "GatePair", "set": { "Left:Gate": { "_multiplier": 3 } } }""", 30, 30 },
        { Side(adjacent: true), 30, 30 },
        { Side(adjacent: false), 31, 200 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Each_member_running_through_a_gate_group_is_multiplied_once(string gates, int fewest, int most)
    {
        using var stage = new Stage(pool: 100);
        PlayerController player = stage.SpawnPlayer(Vector3.Zero, 10);
        player.Activate(true);
        Templates.FromJson("Gates", gates).Instantiate(new Vector3(0f, 0f, 6f), Quaternion.Identity);
        stage.Touch();

        stage.H.StepSeconds(3f);

        Assert.InRange(player.Characters.Count, fewest, most);
        // Compared with the list, not with a fixed number, because the unlinked row has no exact
        // result.
        Assert.Equal(player.Characters.Count.ToString(), player.Counter!.Text);
        Material playerMaterial = stage.Configuration.Game.Materials.Player!;
        // Members added by a gate must be indistinguishable from the first ten: same anchor, same
        // shared material, full size and active.
        foreach (CharacterController c in player.Characters)
        {
            Assert.Same(player.Transform, c.Anchor);
            Assert.Same(playerMaterial, c.GetComponent<FigureRenderer>()!.SharedMaterial);
            Assert.Equal(Vector3.One, c.Transform.LocalScale); // grown back from nothing
            Assert.True(c.IsActive);
        }
        Assert.Empty(stage.H.LogLines.Lines);
    }

    [Fact]
    public void The_gate_shows_its_factor()
    {
        using var stage = new Stage();
        Gate gate = stage.Place("Gate4", new Vector3(0f, 0f, 6f)).GetComponent<Gate>()!;

        Assert.Equal("x4", gate.GetComponentInChildren<TextLabel>()!.Text);
    }

    [Fact]
    public void An_enemy_crowd_passes_a_gate_without_being_multiplied()
    {
        using var stage = new Stage();
        // The player stands at 13, beyond the gate at 4, so the enemy starting at 0 has to cross
        // the gate to get near it.
        stage.SpawnPlayer(new Vector3(0f, 0f, 13f), 3).Activate(true);
        EnemyController enemy = stage.SpawnEnemy(new Vector3(0f, 0f, 0f), 5);
        // SpawnEnemy turns the crowd by 180 degrees; this turns it back to face the gate and the
        // player.
        enemy.Transform.Rotation = Quaternion.Identity;
        Gate gate = stage.Place("Gate3", new Vector3(0f, 0f, 4f)).GetComponent<Gate>()!;

        // The crowd's root must be three units past the gate, well short of the player, before the
        // count is taken.
        Assert.True(stage.H.StepUntil(() => enemy.Transform.Position.Z > 7f, 300));

        Assert.Equal(5, enemy.Characters.Count);
        Assert.Empty(gate.Characters);
    }
}
