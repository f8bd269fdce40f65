/*
 * Checks an obstacle that swings along X about the place where it was put, both its position over
 * time and its effect on a character. The first test compares the moved transform and PositionAt
 * with the same expected X; the second lets the obstacle strike a character that stays where it
 * is.
 */
using System.Numerics;
using _Game.Scripts.Source.Character;
using _Game.Scripts.Source.Elements;
using Engine.Core;
using Source.Tests.Fixtures;

namespace Source.Tests.Elements;

public sealed class ShuttleTests
{
    /// <summary>
    /// The obstacle is placed at X 1 and swings 2 to either side. With a period of 2 it is at 3
    /// after a quarter, back at 1 after half, at -1 after three quarters and at 1 again after a
    /// full turn. A period of 0 must leave it in place.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 3f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(2f, 1.5f, -1f)]
    [InlineData(2f, 2f, 1f)]
    [InlineData(0f, 0.5f, 1f)]
    public void A_moving_obstacle_swings_about_its_place_once_a_period(float period, float seconds, float x)
    {
        using var stage = new Stage();
        SceneObject mover = stage.Place("MovingObstacle", new Vector3(1f, 0f, 10f), $$"""{ "Shuttle": { "_period": {{period}} } }""");
        Shuttle shuttle = mover.GetComponent<Shuttle>()!;
        // PositionAt takes a time on the engine's clock, so the elapsed seconds are added to this
        // reading.
        float start = Time.TimeSinceStart;

        stage.H.StepSeconds(seconds);

        // Held to one decimal, while the computed position below is held to two, because the
        // transform moves in whole frames.
        Assert.Equal(x, mover.Transform.Position.X, 1);
        Assert.Equal(x, shuttle.PositionAt(start + seconds).X, 2);
        Assert.Equal((0f, 10f), (mover.Transform.Position.Y, mover.Transform.Position.Z));
    }

    [Fact]
    public void A_character_in_the_path_of_a_moving_obstacle_is_struck_and_dies()
    {
        using var stage = new Stage();
        stage.Place("MovingObstacle", new Vector3(0f, 0f, 5f), """{ "Shuttle": { "_period": 2 } }""");
        // The anchor is at the character's own place, so nothing draws it away; at X 1.8 it stands
        // inside the swing from -2 to 2.
        CharacterController c = stage.Lend(new Vector3(1.8f, 0f, 5f), stage.AnchorOf(Side.Player, new Vector3(1.8f, 0f, 5f)));
        int killed = 0;
        c.Killed += _ => killed++;

        Assert.True(stage.H.StepUntil(() => killed > 0, 60));

        Assert.Equal(1, killed);
        // The object is switched off shortly after the kill, not necessarily in the same frame.
        Assert.True(stage.H.StepUntil(() => !c.SceneObject.ActiveSelf, 10));
    }
}
