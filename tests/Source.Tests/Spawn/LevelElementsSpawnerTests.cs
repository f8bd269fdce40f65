/*
 * Checks that clearing LevelElementsSpawner brings every lent character back to its pool, whatever
 * state it is in. Each test sets up a Stage with a pool of known size, then compares the
 * characters out with those idle before and after Clear. The first test clears in the middle of
 * play, the others with nothing out and after a failed request.
 */
using System.Numerics;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Character;
using _Game.Scripts.Source.Elements;
using Framework.Effects;
using Source.Spawn;
using Source.Tests.Fixtures;

namespace Source.Tests.Spawn;

public sealed class LevelElementsSpawnerTests
{
    [Fact]
    public void Disposing_the_crowd_and_clearing_the_pools_brings_every_character_home_even_from_a_running_gate()
    {
        using var stage = new Stage(pool: 30);
        PlayerController player = stage.SpawnPlayer(Vector3.Zero, 10);
        player.Activate(true);
        stage.Place("Pickup", new Vector3(6f, 0f, 20f), """{ "Pickup": { "_count": 6 } }""");
        stage.SpawnEnemy(new Vector3(0f, 0f, 60f), 4, activate: false);
        stage.Place("Gate5", new Vector3(0f, 0f, 4f));
        stage.Touch();
        Assert.True(stage.H.StepUntil(() => player.Characters.Count > 14, 300)); // the gate is still cloning
        player.Characters[0].Kill(true); // and one member is dying

        // The session's disposal, in its order.
        player.Dispose();
        VisualEffectsManager.Clear();
        LevelElementsSpawner.Clear();
        // Taken straight after the clear. If the gate went on cloning or the dying member came
        // back a second time, the count would differ a second later.
        int made = stage.Idle;
        stage.H.StepSeconds(1f);

        Assert.Equal(0, stage.Characters.Count);
        Assert.Equal(made, stage.Idle);
        // The pool starts with 30 and may have grown for the clones.
        Assert.True(made >= 30);
        Assert.True(player.IsDestroyed);
        Assert.Empty(stage.H.LogLines.Lines);
    }

    [Fact]
    public void Clearing_with_nothing_out_does_nothing()
    {
        using var stage = new Stage(pool: 5);
        LevelElementsSpawner.Clear();
        stage.H.Step();

        Assert.Equal((0, 5), (stage.Characters.Count, stage.Idle));
        Assert.Empty(stage.H.LogLines.Lines);
    }

    [Fact]
    public void A_kind_asked_for_as_a_type_its_template_lacks_gives_nothing_and_stays_out_until_cleared()
    {
        using var stage = new Stage(pool: 5);

        // The request returns null, yet its character has left the pool: with the good one that
        // makes 2 out, and Clear takes back both.
        Assert.Null(LevelElementsSpawner.Spawn<Gate>(LevelElementType.Character));
        Assert.NotNull(LevelElementsSpawner.Spawn<CharacterController>(LevelElementType.Character));
        Assert.Equal(2, stage.Characters.Count);
        LevelElementsSpawner.Clear();
        Assert.Equal((0, 5), (stage.Characters.Count, stage.Idle));
    }
}
