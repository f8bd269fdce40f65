/*
 * Drives a player crowd with simulated touches and checks its running, steering, grouping and
 * defeat. Touch, Drag and Release on the Stage only take effect as stage.H advances time, so the
 * order of input, step and assertion is part of what is tested. Drag takes the finger's whole
 * travel so far as a fraction of the screen width, not the travel of one frame. Expected speeds
 * and times are worked out from stage.Player, so they follow the configured values.
 */
using System.Numerics;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Character;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Framework.Signals;
using Source.State;
using Source.Tests.Fixtures;

namespace Source.Tests.Actors;

public sealed class PlayerCrowdTests
{
    /// <summary>
    /// One simulated frame at 60 a second, used to turn the distance covered in a step into a
    /// speed.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static PlayerController Running(Stage stage, Vector3 at)
    {
        PlayerController player = stage.SpawnPlayer(at);
        stage.H.StepSeconds(0.5f); // the members settle around the root
        player.Activate(true);
        return player;
    }

    [Fact]
    public void Touching_without_dragging_runs_straight_ahead_up_to_top_speed_in_top_speed_over_acceleration_seconds()
    {
        using var stage = new Stage();
        PlayerController player = Running(stage, Vector3.Zero);
        // Constant acceleration from rest reaches the top speed after top / acceleration seconds;
        // for instance, 12 units a second at an acceleration of 24 would take 0.5 s.
        float top = stage.Player.ZSpeed, ramp = top / stage.Player.Acceleration;

        stage.Touch();
        float elapsed = 0f;
        // The five-second cap ends the loop if the crowd never gets up to speed, leaving the range
        // check below to fail instead of the test hanging.
        while (player.ZSpeed < top && elapsed < 5f)
        {
            stage.H.Step();
            elapsed += Frame;
            Assert.Equal(0f, player.HorizontalVelocity);
        }
        stage.H.StepSeconds(1f);

        // elapsed grows by whole frames and can miss the exact ramp time, so the window allows one
        // frame early and two late.
        Assert.InRange(elapsed, ramp - Frame, ramp + 2 * Frame);
        Assert.Equal(top, player.ZSpeed);
        Assert.Equal(0f, player.Transform.Position.X);
        Assert.True(Rotation.Angle(Quaternion.Identity, player.Transform.Rotation) < 0.01f);
        // After the ramp the crowd covers the top speed every second, its members with it.
        float z = player.Transform.Position.Z;
        stage.H.StepSeconds(1f);
        Assert.Equal(top, player.Transform.Position.Z - z, 1);
        // z is the root's position one second ago, so the root is now near z + top and the members
        // may lie two units either side of it.
        Assert.All(player.Characters, c => Assert.InRange(c.Transform.Position.Z, z + top - 2f, z + top + 2f));
        Assert.Empty(stage.H.LogLines.Lines);
    }

    [Fact]
    public void Lifting_the_finger_slows_the_crowd_to_a_stop_at_the_same_rate_and_freezes_its_heading()
    {
        using var stage = new Stage();
        PlayerController player = Running(stage, Vector3.Zero);
        stage.Touch();
        stage.H.StepSeconds(0.3f);
        stage.Drag(0.1f);
        stage.H.StepSeconds(1.2f);
        float speed = player.ZSpeed;

        stage.Release();
        stage.H.Step(2); // the lifted touch is listed for one more frame; the touch-up arrives after that frame's physics step
        Quaternion heading = player.Transform.Rotation;
        Assert.False(player.IsMoving);
        // Braking at the rate of the ramp takes speed / acceleration seconds, so the crowd has to
        // be at rest by the end of this wait and the half second after it must not move it.
        stage.H.StepSeconds(speed / stage.Player.Acceleration);
        float z = player.Transform.Position.Z;
        stage.H.StepSeconds(0.5f);

        Assert.Equal(0f, player.ZSpeed);
        Assert.Equal(z, player.Transform.Position.Z, 2);
        Assert.Equal(heading, player.Transform.Rotation);
        Assert.False(player.IsMoving);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_same_finger_travel_steers_the_crowd_as_far_at_a_slow_frame_rate(int stepsPerFrame)
    {
        using var stage = new Stage();
        PlayerController player = Running(stage, Vector3.Zero);
        stage.Touch();
        stage.H.Step();
        // The 30 physics steps are split into 30, 15 or 10 frames, so the finger covers the same
        // distance in the same half second at each frame length.
        int frames = 30 / stepsPerFrame;
        for (int i = 1; i <= frames; i++)
        {
            // 0.3f * i is computed first, in floating point, so dividing by the integer frames
            // keeps the fraction; i / frames on its own would be zero until the last frame.
            stage.Drag(0.3f * i / frames);
            stage.H.Step(1, Frame * stepsPerFrame);
        }
        stage.H.StepSeconds(1f);

        // 30 % of the screen width in half a second, at 60, 30 and 20 frames a second.
        Assert.InRange(player.Transform.Position.X, 1.6f, 2.4f);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(-0.05f)]
    public void A_fast_drag_moves_the_crowd_sideways_no_faster_than_the_sideways_limit(float perFrame)
    {
        using var stage = new Stage();
        PlayerController player = Running(stage, Vector3.Zero);
        stage.Touch();
        stage.H.Step();
        // The limits to the right and to the left are configured separately, so the one matching
        // the drag's direction is picked.
        float limit = perFrame > 0 ? stage.Player.XVelocity.Max : stage.Player.XVelocity.Min;
        float fastest = 0f;
        for (int i = 1; i <= 12; i++)
        {
            float before = player.Transform.Position.X;
            stage.Drag(perFrame * i);
            stage.H.Step(); // one physics step per frame
            // Distance covered in one step over the step's length gives units per second. Keeping
            // the largest value lets the equality below show both that the limit was reached and
            // that it was not passed.
            fastest = MathF.Max(fastest, MathF.Abs(player.Transform.Position.X - before) / Frame);
        }
        stage.H.StepSeconds(0.5f);

        Assert.Equal(MathF.Abs(limit), fastest, 2);
        float x = player.Transform.Position.X;
        Assert.Equal(MathF.Sign(perFrame), MathF.Sign(x));
        // The drag and the wait after it last 0.7 s, so even at the limit throughout the crowd
        // stays well inside the 1.5 s worth of travel allowed. The lower bound rules out a crowd
        // that hardly moved.
        Assert.InRange(MathF.Abs(x), 1f, MathF.Abs(limit) * 1.5f);
        // The members are carried along and stay gathered around the root.
        Assert.All(player.Characters, c => Assert.InRange(c.Transform.Position.X, x - 2f, x + 2f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void After_a_drag_the_sideways_velocity_keeps_without_drag_and_stops_with_full_drag(float drag)
    {
        using var stage = new Stage(c => c.Player.XDrag = drag);
        PlayerController player = Running(stage, Vector3.Zero);
        stage.Touch();
        stage.H.Step();
        for (int i = 1; i <= 3; i++)
        {
            stage.Drag(0.002f * i);
            stage.H.Step();
        }
        stage.H.StepSeconds(0.2f); // the finger holds still: the averaged drag has gone to zero
        float kept = player.HorizontalVelocity;
        stage.H.StepSeconds(0.3f);

        // The equality is exact: without drag nothing may wear the velocity down during the last
        // 0.3 s, and with full drag it has to be zero at the first reading already.
        Assert.Equal(kept, player.HorizontalVelocity);
        if (drag == 0f)
            Assert.True(kept > 0f);
        else
            Assert.Equal(0f, kept);
    }

    [Fact]
    public void The_first_heading_is_taken_from_where_the_crowd_stands_not_from_the_world_origin()
    {
        using var stage = new Stage();
        // Seen from the world origin, this place lies about 171 degrees away from straight ahead,
        // so a heading measured from there would clearly fail the angle check.
        PlayerController player = stage.SpawnPlayer(new Vector3(3f, 0f, -20f));
        stage.Touch(); // the finger that pressed play is still down when the crowd is switched on
        stage.H.Step(2);
        // No new touch begins after this, so the crowd has to start running from a finger that is
        // already held down.
        player.Activate(true);
        stage.H.Step(10);

        Assert.True(player.ZSpeed > 0f);
        Assert.True(Rotation.Angle(Quaternion.Identity, player.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void The_crowd_forms_a_tight_cluster_on_the_ground_at_the_start_and_while_running()
    {
        using var stage = new Stage();
        PlayerController player = stage.SpawnPlayer(new Vector3(0f, 0f, 5f));
        Assert.Equal(stage.Player.StartCount, player.Characters.Count);

        // Height is checked apart from the distance, because the distance is horizontal only and
        // would not notice members stacked on each other.
        void Gathered(float radius)
        {
            Vector3 root = player.Transform.Position;
            foreach (CharacterController c in player.Characters)
            {
                Vector3 p = c.Transform.Position;
                Assert.InRange(p.Y, -0.05f, 0.1f); // on the ground, none on top of another
                Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(root.X, root.Z)), 0f, radius);
            }
        }

        stage.H.StepSeconds(1f);
        Gathered(1.6f);
        player.Activate(true);
        stage.Touch();
        stage.H.StepSeconds(3f);
        Gathered(2f);
    }

    [Fact]
    public void A_big_crowd_runs_its_members_ticks_in_slices_and_a_member_let_go_ticks_on_its_own()
    {
        using var stage = new Stage(pool: 240);
        PlayerController player = stage.SpawnPlayer(new Vector3(0f, 0f, 5f), 240);
        // Spread a little apart in a disc, not piled in the crowd's small spawn circle.
        for (int i = 0; i < player.Characters.Count; i++)
        {
            // The square root keeps the spacing even, as the disc's area then grows in step with
            // the index: member 0 lies 0.23 from the centre and member 239 about 5.1. Turning 2.4
            // radians each time, close to the golden angle, keeps members from lining up in
            // spokes.
            float r = 0.33f * MathF.Sqrt(i + 0.5f), angle = i * 2.4f;
            player.Characters[i].Transform.Position = new Vector3(r * MathF.Cos(angle), 0f, 5f + r * MathF.Sin(angle));
        }
        player.Characters[7].Transform.Position = new Vector3(12f, 0f, 5f); // a straggler, to be pulled back in
        stage.H.Step(2);
        // Some turned off upright, one held off the ground: each left to the main thread while it straightens or floats.
        for (int i = 0; i < player.Characters.Count; i += 10)
            player.Characters[i].Transform.LocalRotation = Rotation.Euler(0f, 70f, 0f);
        // Index 5 is not a multiple of 10, so this member was not turned. Being kinematic, it is
        // not pulled down by gravity and stays 3 units up.
        CharacterController floating = player.Characters[5];
        floating.GetComponent<RigidBody>()!.IsKinematic = true;
        floating.Transform.Position += new Vector3(0f, 3f, 0f);
        player.Activate(true);
        stage.Touch();
        stage.H.StepSeconds(3f);

        Vector3 root = player.Transform.Position;
        Assert.True(root.Z > 20f);
        // The animator value is the share of the top speed divided by 1.5, so a crowd at full
        // speed gives about 0.667.
        float velocity = player.ZSpeed / stage.Player.ZSpeed / 1.5f;
        foreach (CharacterController c in player.Characters)
        {
            Assert.True(c.TicksHeldByOwner);
            Vector3 p = c.Transform.Position;
            // A radius of 7 leaves room for the starting disc of about 5.1, yet fails if the
            // straggler is still 12 units to the side.
            Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(root.X, root.Z)), 0f, 7f); // pulled along
            Assert.True(Rotation.Angle(Quaternion.Identity, c.Transform.LocalRotation) < 1f);
            Assert.Equal(velocity, c.GetComponentInChildren<Animator>()!.GetFloat("Velocity"), 4);
        }
        Assert.InRange(floating.GroundDistance, 3.4f, 3.6f); // its ground probed all along, from half a unit above its feet

        player.Remove(floating);
        // Far ahead of the crowd and 1 unit up, the probe has to read 1 + 0.5 = 1.5. A reading
        // still near 3.5 would mean the member stopped ticking once it was removed.
        floating.Transform.Position = new Vector3(0f, 1f, root.Z + 50f);
        stage.H.Step(2);

        Assert.False(floating.TicksHeldByOwner);
        Assert.InRange(floating.GroundDistance, 1.4f, 1.6f); // its own tick probes the ground again
        Assert.Empty(stage.H.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_last_member_dying_defeats_the_crowd_once_and_fails_the_level()
    {
        using var stage = new Stage();
        PlayerController player = Running(stage, Vector3.Zero);
        int defeats = 0;
        player.Defeated += () => defeats++;

        // A copy is walked, so the crowd can drop members from its own list while they die.
        foreach (CharacterController c in player.Characters.ToArray())
            c.Kill(true);
        stage.H.Step(3);

        Assert.Equal(1, defeats);
        Assert.Equal(GameState.Failure, stage.Game.State);
        Assert.False(player.IsActive);
    }

    [Fact]
    public void The_failure_reaction_hides_the_counter_drops_the_leader_figure_without_a_push_and_shakes_the_camera()
    {
        using var stage = new Stage();
        PlayerController player = Running(stage, Vector3.Zero);
        stage.H.StepSeconds(0.6f);
        var shakes = new List<int>();
        Action<int> listen = shakes.Add;
        // Registration is static and would outlive this test, so the finally block removes the
        // handler even when a step throws. Holding it in one variable hands the same delegate to
        // both calls.
        SignalsManager.Register("CameraShake", listen);
        try
        {
            // The crowd is switched off and its reaction played directly, so the test does not
            // depend on members dying first.
            player.Activate(false);
            player.PlayFailure();
            stage.H.StepSeconds(0.6f);
        }
        finally
        {
            SignalsManager.Unregister("CameraShake", listen);
        }

        Assert.Equal(new[] { 2 }, shakes);
        Assert.False(player.Counter!.SceneObject.ActiveSelf);
        RigidBody[] ragdoll = player.Queen!.Transform.Find("Model")!.SceneObject.GetComponentsInChildren<RigidBody>();
        // Assert.All passes on an empty array, so the bodies have to be shown to exist first.
        Assert.NotEmpty(ragdoll);
        Assert.All(ragdoll, b => Assert.False(b.IsKinematic));
    }
}
