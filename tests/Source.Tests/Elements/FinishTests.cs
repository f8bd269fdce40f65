/*
 * Runs the fight at the end of a level, where the player crowd meets the enemy crowd belonging to
 * a placed Finish. Each test builds its own Stage, spawns and activates the player before placing
 * the finish, then steps frames until the game state or the enemy changes. Characters cancel one
 * for one, so the expected survivors are the difference of the two crowd sizes. The Stage supplies
 * the reaction to a won or lost level: it deactivates the player crowd and plays its success or
 * failure.
 */
using System.Numerics;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Character;
using _Game.Scripts.Source.Elements;
using Engine.Animation;
using Engine.Core;
using Source.State;
using Source.Tests.Fixtures;

namespace Source.Tests.Elements;

public sealed class FinishTests
{
    /// <summary>
    /// The overrides reach the EnemyController on the child "Enemy Crowd". With queen false, a null
    /// "_queen" is appended to the same JSON object; otherwise the template's own reference stays
    /// untouched.
    /// </summary>
    private static Finish Place(Stage stage, float z, int enemies, bool queen = true, bool activateOnStart = false) =>
        stage.Place("Finish", new Vector3(0f, 0f, z), $$"""
            { "Enemy Crowd:EnemyController": { "_count": {{enemies}}, "_activateOnStart": {{(activateOnStart ? "true" : "false")}}{{(queen ? "" : ", \"_queen\": null")}} } }
            """).GetComponent<Finish>()!;

    private static SceneObject Effect(Finish finish) => finish.Transform.Find("Effect")!.SceneObject;

    [Fact]
    public void Members_destroy_each_other_one_for_one_and_the_level_is_won_when_the_enemy_is_gone()
    {
        using var stage = new Stage(pool: 60);
        PlayerController player = stage.SpawnPlayer(Vector3.Zero, 20);
        player.Activate(true);
        Finish finish = Place(stage, 6f, 8);
        EnemyController enemy = finish.Enemy!;
        stage.H.Step(2);
        Assert.False(enemy.IsActive); // waiting for the crowd
        Assert.False(Effect(finish).ActiveSelf);
        stage.Touch();

        Assert.True(stage.H.StepUntil(() => stage.Game.State != GameState.Play, 600));

        Assert.Equal(GameState.Success, stage.Game.State);
        // One for one: 20 members against 8 enemies leaves 12.
        Assert.Equal(12, player.Characters.Count);
        Assert.True(Effect(finish).ActiveSelf);
        // The state changes inside a step, so one more frame runs before the enemy's destruction
        // and the animator states are read.
        stage.H.Step();
        Assert.True(enemy.IsDestroyed);
        // The Stage's transition to Success deactivates the crowd, so a won level also ends with
        // an inactive player.
        Assert.False(player.IsActive);
        Assert.All(player.Characters, c => Assert.True(c.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("Victory")));
        Assert.Empty(stage.H.LogLines.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crowd_beaten_at_the_finish_fails_the_level_and_the_enemy_stops_and_cheers(bool queen)
    {
        using var stage = new Stage(pool: 60);
        PlayerController player = stage.SpawnPlayer(Vector3.Zero, 5);
        player.Activate(true);
        Finish finish = Place(stage, 6f, 12, queen);
        EnemyController enemy = finish.Enemy!;
        stage.Touch();

        Assert.True(stage.H.StepUntil(() => stage.Game.State != GameState.Play, 600));
        stage.H.Step();

        Assert.Equal(GameState.Failure, stage.Game.State);
        // The same exchange the other way round: 12 enemies less 5 members leaves 7.
        Assert.Equal(7, enemy.Characters.Count);
        Assert.False(enemy.IsActive);
        Assert.All(enemy.Characters, c => Assert.True(c.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("Victory")));
        // Both rows must lose alike; this only confirms that the null override really produced a
        // crowd without a queen.
        Assert.Equal(queen, enemy.Queen is not null);
        Assert.False(Effect(finish).ActiveSelf);
        Assert.Empty(stage.H.LogLines.Lines);
    }

    [Fact]
    public void An_enemy_defeated_after_the_player_crowd_left_play_wins_nothing()
    {
        using var stage = new Stage();
        PlayerController player = stage.SpawnPlayer(Vector3.Zero, 6);
        player.Activate(true);
        Finish finish = Place(stage, 4f, 3);
        stage.Touch();
        // Waiting for the enemy to become active puts the player's deactivation after the fight
        // has been triggered, not before it.
        Assert.True(stage.H.StepUntil(() => finish.Enemy!.IsActive, 300));

        player.Activate(false); // its leader figure fell, say
        // Walking a copy keeps the loop valid when a kill removes the character from the list.
        foreach (CharacterController c in finish.Enemy!.Characters.ToArray())
            c.Kill(true);
        // A few frames give an unwanted win time to show itself before the state is checked.
        stage.H.Step(3);

        Assert.Equal(GameState.Play, stage.Game.State);
        Assert.False(Effect(finish).ActiveSelf);
    }

    [Fact]
    public void An_enemy_that_ran_at_the_crowd_before_it_reached_the_finish_still_wins_the_level_when_defeated()
    {
        using var stage = new Stage();
        PlayerController player = stage.SpawnPlayer(Vector3.Zero, 8);
        player.Activate(true);
        // No finger goes down in this test, so the enemy, active from the start, has to close the
        // distance of 3 itself.
        Finish finish = Place(stage, 3f, 3, activateOnStart: true);

        Assert.True(stage.H.StepUntil(() => stage.Game.State != GameState.Play, 600));

        Assert.Equal(GameState.Success, stage.Game.State);
        // 8 members less 3 enemies leaves 5.
        Assert.Equal(5, player.Characters.Count);
        Assert.True(Effect(finish).ActiveSelf);
    }
}
