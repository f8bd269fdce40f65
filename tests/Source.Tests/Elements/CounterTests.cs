/*
 * Checks the number shown above a crowd: how it turns and fades with the camera's distance, how it
 * grows and hides, and how it follows the crowd's size. The first tests place a lone Counter
 * through Make and drive it directly. The last spawns whole crowds and reads the counters they
 * own.
 */
using System.Numerics;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Elements;
using Engine.Core;
using Engine.Rendering;
using Framework.Utils.Math;
using Source.Tests.Fixtures;

namespace Source.Tests.Elements;

public sealed class CounterTests
{
    private static Counter Make(Stage stage) => stage.Place("Counter", new Vector3(0f, 3f, 0f)).GetComponent<Counter>()!;

    /// <summary>
    /// The second setting is the length of the fade and not its end: with 10 and 20, alpha is 1 -
    /// (distance - 10) / 20, held within 0 and 1. So 20 gives 0.5, and 30 is the first distance
    /// with nothing left.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(10f, 1f)]
    [InlineData(20f, 0.5f)]
    [InlineData(30f, 0f)]
    [InlineData(45f, 0f)]
    public void The_counter_faces_the_camera_and_fades_out_from_the_near_distance_over_the_far_one(float distance, float alpha)
    {
        using var stage = new Stage(c => c.Game.CounterFadeDistance = new MinMaxFloatValue(10f, 20f));
        Counter counter = Make(stage);
        // The direction is normalized first, so the eye is exactly the given distance away.
        Vector3 eye = counter.Transform.Position + Vector3.Normalize(new Vector3(1f, 1f, -2f)) * distance;

        counter.Face(eye);

        Assert.True(Vector3.Dot(counter.Transform.Forward, Vector3.Normalize(eye - counter.Transform.Position)) > 0.9999f);
        Assert.Equal(alpha, counter.GetComponentInChildren<TextLabel>()!.Color.A, 4);
        Assert.Equal(alpha, counter.GetComponentInChildren<SpriteRenderer>()!.Color.A, 4);
        Assert.Equal(1f, counter.GetComponentInChildren<TextLabel>()!.Color.R); // only the alpha changes
    }

    [Fact]
    public void Shown_after_an_instant_hide_the_counter_grows_from_nothing_to_full_size_in_half_a_second()
    {
        using var stage = new Stage();
        Counter counter = Make(stage);
        Vector3 full = counter.Transform.LocalScale;
        counter.Activate(false, instant: true);
        Assert.Equal((false, Vector3.Zero), (counter.SceneObject.ActiveSelf, counter.Transform.LocalScale));

        counter.Activate(true, instant: false);
        stage.H.StepSeconds(0.25f);
        Assert.True(counter.SceneObject.ActiveSelf);
        // The upper limit leaves room for the growth to overshoot full size before it settles.
        Assert.InRange(counter.Transform.LocalScale.X, 0.1f, full.X * 1.2f);
        stage.H.StepSeconds(0.3f);

        Assert.Equal(full, counter.Transform.LocalScale);
    }

    [Fact]
    public void A_counter_shown_while_its_hide_tween_runs_stays_shown()
    {
        using var stage = new Stage();
        Counter counter = Make(stage);
        Vector3 full = counter.Transform.LocalScale;
        counter.Activate(false, instant: false);
        // The hide is still under way here; if its end were not cancelled, it would switch the
        // counter off during the second that follows.
        stage.H.StepSeconds(0.2f);

        counter.Activate(true, instant: false);
        stage.H.StepSeconds(1f);

        Assert.True(counter.SceneObject.ActiveSelf);
        Assert.Equal(full, counter.Transform.LocalScale);
    }

    [Fact]
    public void Each_crowd_shows_its_size()
    {
        using var stage = new Stage();
        PlayerController player = stage.SpawnPlayer(Vector3.Zero, 10);
        EnemyController enemy = stage.SpawnEnemy(new Vector3(0f, 0f, 40f), 7);
        stage.H.Step(2);
        Assert.Equal(("10", "7"), (player.Counter!.Text, enemy.Counter!.Text));

        enemy.Characters[0].Kill(true);
        // The first kill takes its character out of the list at once, so index 0 is now another
        // one. Both kinds of kill lower the count, from 7 to 5, without a step in between.
        enemy.Characters[0].Kill(false);
        // Sets the text directly; the crowd still has its ten characters.
        player.Counter.UpdateCount(0);

        Assert.Equal(("0", "5"), (player.Counter.Text, enemy.Counter.Text));
        Assert.True(enemy.Counter.SceneObject.ActiveSelf); // shown when the crowd was switched on
        Assert.Empty(stage.H.LogLines.Lines); // no game camera yet: the counters are left as they are
    }
}
