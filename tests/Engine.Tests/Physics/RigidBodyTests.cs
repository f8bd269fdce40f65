/*
 * Drives rigid bodies through the harness step by step and compares velocity, position, sleep
 * state and ray hits with values worked out by hand. The expected numbers rest on 60 steps per
 * second. Many tests step once before acting, so that the body is already part of a running world.
 * Floating balls without gravity isolate one effect at a time, while rays and closest points show
 * where a collider really is. The nested Puller runs in the physics tick and supplies the pull
 * that one test compares with plain interpolation.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using EngineHarness = Engine.Harness.Harness;

namespace Engine.Tests.Physics;

public sealed class RigidBodyTests
{
    /// <summary>
    /// With gravity off, the velocity comes only from what the test applies. The ball keeps the
    /// default radius of 0.5.
    /// </summary>
    private static RigidBody FloatingBall(Vector3 position, float mass = 1f)
    {
        RigidBody body = Scenery.Ball("Ball", position).GetComponent<RigidBody>()!;
        body.UseGravity = false;
        body.Mass = mass;
        return body;
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 2f)]
    [InlineData(ForceMode.VelocityChange, 2f, 4f)]
    [InlineData(ForceMode.Impulse, 0.5f, 8f)]
    public void An_impulse_changes_the_velocity_by_impulse_over_mass_at_once(ForceMode mode, float mass, float expectedSpeed)
    {
        using var h = new EngineHarness();
        RigidBody body = FloatingBall(Vector3.Zero, mass);
        h.Step();
        body.AddForce(new Vector3(0, 0, 4f), mode);
        // Read before the next step, so the change must be immediate. An impulse of 4 gives 4 / 2
        // = 2 or 4 / 0.5 = 8, while VelocityChange gives 4 whatever the mass.
        Assert.Equal(expectedSpeed, body.Velocity.Z, 3);
        h.Step();
        Assert.Equal(expectedSpeed, body.Velocity.Z, 2);
        // One step at 8 units per second moves the ball 8 / 60, about 0.133.
        Assert.Equal(expectedSpeed / 60f, body.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_force_acts_over_the_step_and_gravity_pulls_a_free_body_down()
    {
        using var h = new EngineHarness();
        RigidBody pushed = FloatingBall(Vector3.Zero, mass: 2f);
        RigidBody falling = Scenery.Ball("Falling", new Vector3(10, 0, 0)).GetComponent<RigidBody>()!;
        h.Step();
        for (int i = 0; i < 60; i++)
        {
            // The force is given again before each step because it lasts for one step only. 4 / 2
            // = 2 units per second squared over 60 steps gives a speed of 2.
            pushed.AddForce(new Vector3(4f, 0, 0));
            h.Step();
        }
        Assert.Equal(2f, pushed.Velocity.X, 1);
        Assert.Equal(-9.81f, falling.Velocity.Y, 1);
    }

    [Fact]
    public void A_sleeping_body_wakes_when_its_velocity_or_its_transform_is_written()
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        RigidBody body = Scenery.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One).AddComponent<RigidBody>();
        // The crate must come to rest by itself within 600 steps, ten simulated seconds; otherwise
        // the wake-up checks below would prove nothing.
        Assert.True(h.StepUntil(body.IsSleeping, 600));

        body.Velocity = new Vector3(2f, 0, 0);
        // No step lies between the write and this check, so writing the velocity must wake the
        // body directly.
        Assert.False(body.IsSleeping());
        h.Step(10);
        // Ten steps at a steady 2 units per second would cover about 0.33; the limit of 0.2 leaves
        // room for friction.
        Assert.True(body.Transform.Position.X > 0.2f);

        Assert.True(h.StepUntil(body.IsSleeping, 900));
        body.Transform.Position = new Vector3(0, 3f, 0);
        h.Step(10);
        Assert.False(body.IsSleeping());
        // Having dropped below y = 3 shows that the body is simulated again after the transform
        // was written, not just marked awake.
        Assert.True(body.Transform.Position.Y < 3f);
    }

    [Fact]
    public void A_pulled_body_covers_the_same_distance_per_step_as_position_interpolation_in_free_space()
    {
        using var h = new EngineHarness();
        RigidBody body = FloatingBall(Vector3.Zero);
        // Drag would shorten each step's travel and break the comparison with pure interpolation.
        body.Drag = 0f;
        var puller = body.SceneObject.AddComponent<Puller>();
        puller.Target = new Vector3(10f, 0f, 4f);
        Vector3 expected = Vector3.Zero;
        // This must equal the fraction Puller passes in its tick: 2.5 / 60, about 0.0417. The
        // first step therefore covers about 0.417 of the 10 units along x.
        float fraction = h.World.Clock.FixedDeltaTime * 2.5f;

        for (int i = 0; i < 30; i++)
        {
            h.Step();
            expected = Vector3.Lerp(expected, puller.Target, fraction);
            Assert.Equal(expected.X, body.Transform.Position.X, 1e-4f);
            Assert.Equal(expected.Z, body.Transform.Position.Z, 1e-4f);
        }
        Assert.Equal(0f, body.Velocity.X, 3); // the added velocity is taken out after each step
    }

    [Fact]
    public void A_body_carried_by_a_moving_parent_moves_with_it_through_its_velocity()
    {
        using var h = new EngineHarness();
        var crowd = new SceneObject("Crowd");
        RigidBody body = FloatingBall(new Vector3(1, 0, 0));
        body.Transform.SetParent(crowd.Transform);
        h.Step();
        for (int i = 0; i < 20; i++)
        {
            // The parent moves 20 times by 0.1, so the body must end at z = 2 with its local
            // position unchanged.
            crowd.Transform.Position += new Vector3(0, 0, 0.1f);
            h.Step();
        }
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), body.Transform.LocalPosition) < 1e-4f);
        Assert.Equal(2f, body.Transform.Position.Z, 1e-4f);
        // The motion taken from the parent must not stay behind in the body's own velocity, or it
        // would drift on after the parent stops.
        Assert.Equal(0f, body.Velocity.Z, 3);
    }

    [Fact]
    public void Moving_a_body_by_code_teleports_it()
    {
        using var h = new EngineHarness();
        RigidBody body = FloatingBall(Vector3.Zero);
        h.Step();
        body.Transform.Position = new Vector3(5, 6, 7);
        h.Step();
        Assert.Equal(new Vector3(5, 6, 7), body.Position);
        // The jump must not be turned into a velocity, which would send the body flying on the
        // next step.
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// The rows combine static, kinematic and dynamic colliders with moving, turning or both,
    /// applied either to the bar itself or to its parent.
    /// </summary>
    [Theory]
    [InlineData("static", true, false, false)]
    [InlineData("static", false, true, false)]
    [InlineData("static", true, true, false)]
    [InlineData("kinematic", true, false, false)]
    [InlineData("kinematic", false, true, false)]
    [InlineData("kinematic", true, true, false)]
    [InlineData("dynamic", true, true, false)]
    [InlineData("static", true, true, true)]
    [InlineData("kinematic", true, false, true)]
    [InlineData("kinematic", true, true, true)]
    [InlineData("dynamic", true, true, true)]
    public void A_collider_moved_or_turned_by_code_or_by_its_parent_is_found_where_it_was_put(string kind, bool move, bool turn, bool carried)
    {
        using var h = new EngineHarness();
        // The bar reaches 2 units along x but only 0.25 along z, so a quarter turn about y clearly
        // changes which columns it covers.
        SceneObject bar = Scenery.Box("Bar", Vector3.Zero, new Vector3(4f, 1f, 0.5f));
        var carrier = new SceneObject("Carrier");
        if (carried)
            bar.Transform.SetParent(carrier.Transform);
        if (kind != "static")
        {
            RigidBody body = bar.AddComponent<RigidBody>();
            // A dynamic bar would otherwise fall and spoil the height check below.
            body.UseGravity = false;
            body.IsKinematic = kind == "kinematic";
        }
        h.Step();
        Vector3 position = move ? new Vector3(10f, 0f, 0f) : Vector3.Zero;
        Quaternion rotation = turn ? Rotation.Euler(0f, 90f, 0f) : Quaternion.Identity;
        // Carried, the bar gets there in small steps, as a crowd's leader figure runs with its root.
        for (int i = 1; i <= (carried ? 10 : 1); i++)
        {
            float f = carried ? i / 10f : 1f;
            (carried ? carrier : bar).Transform.SetPositionAndRotation(position * f, Quaternion.Slerp(Quaternion.Identity, rotation, f));
            h.Step();
        }

        Assert.Equal(position.X, bar.Transform.Position.X, 3);
        // The far end of the bar, once along x, turned along z; where it was before must be empty.
        Vector3 end = position + Vector3.Transform(new Vector3(1.7f, 0f, 0f), rotation);
        // 1.7 lies within the bar's half length of 2. The ray only hits there if the collider has
        // both the new position and the new rotation.
        Assert.True(Engine.Physics.Physics.Raycast(end + Vector3.UnitY * 5f, -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Equal(0.5f, hit.Point.Y, 3);
        // The old end must be free: a moved bar covers x = 8 to 12, and one only turned reaches no
        // further than x = 0.25.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(1.7f, 5f, 0f), -Vector3.UnitY, 10f));
    }

    // Carried by its parent as a crowd's leader figure is, or moved by code a little each step as an animated limb is.
    [Theory]
    [InlineData("parent")]
    [InlineData("code")]
    public void A_kinematic_body_moved_in_small_steps_pushes_what_stands_in_its_way(string mover)
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        var carrier = new SceneObject("Carrier");
        // The blade's front starts at x = 0.25 and the ball's near side is at 1.5, so there is no
        // contact until the blade has travelled 1.25.
        SceneObject blade = Scenery.Box("Blade", new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1f, 3f));
        blade.Transform.SetParent(carrier.Transform);
        RigidBody kinematic = blade.AddComponent<RigidBody>();
        kinematic.IsKinematic = true;
        SceneObject ball = Scenery.Ball("Ball", new Vector3(2f, 0.5f, 0f));
        ContactRecorder ballSide = ball.AddComponent<ContactRecorder>();
        h.Step(120); // long enough for a body that never moves on its own to fall asleep
        for (int i = 0; i < 120; i++)
        {
            (mover == "parent" ? carrier : blade).Transform.Position += new Vector3(4f / 120f, 0f, 0f);
            h.Step();
        }

        Assert.Equal(4f, blade.Transform.Position.X, 3);
        // An untouched ball would stay at x = 2. The blade's front ends at 4.25, so a ball beyond
        // 4.2 has been pushed along and not passed through.
        Assert.True(ball.Transform.Position.X > 4.2f, $"the ball stayed at {ball.Transform.Position}");
        // One enter event for the whole push means the contact was not lost and begun again on the
        // way.
        Assert.Equal(1, ballSide.Events.Count(e => e == "CollisionEnter:Blade"));
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_it_is_hit_off_centre()
    {
        using var h = new EngineHarness();
        var free = Scenery.Box("Free", new Vector3(0, 0, 0), Vector3.One).AddComponent<RigidBody>();
        var frozen = Scenery.Box("Frozen", new Vector3(5, 0, 0), Vector3.One).AddComponent<RigidBody>();
        frozen.Constraints = RigidBodyConstraints.FreezeRotation;
        free.UseGravity = frozen.UseGravity = false;
        h.Step();
        // The impulse along z acts half a unit beside the centre, so it turns a free body as well
        // as moving it. The frozen box gets the same offset, 5.5 against its centre at 5.
        free.AddForceAtPosition(new Vector3(0, 0, 3), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        frozen.AddForceAtPosition(new Vector3(0, 0, 3), new Vector3(5.5f, 0, 0), ForceMode.Impulse);
        h.Step(10);
        Assert.NotEqual(Quaternion.Identity, free.Transform.Rotation);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
        // Freezing rotation must take nothing from the linear part: the full impulse of 3 still
        // arrives as a speed of 3.
        Assert.Equal(3f, frozen.Velocity.Z, 2);
    }

    [Fact]
    public void Disabling_a_body_leaves_its_collider_static_and_enabling_it_again_picks_it_up()
    {
        using var h = new EngineHarness();
        SceneObject ball = Scenery.Ball("Ball", new Vector3(0, 5, 0));
        RigidBody body = ball.GetComponent<RigidBody>()!;
        SphereCollider collider = ball.GetComponent<SphereCollider>()!;
        // Checked before any step, so the collider must be attached as soon as the body is added.
        Assert.Same(body, collider.AttachedRigidBody);
        body.Enabled = false;
        h.Step(10);
        Assert.Null(collider.AttachedRigidBody);
        // Exact equality is meant: as a static collider the ball may not fall at all during the
        // ten steps.
        Assert.Equal(5f, ball.Transform.Position.Y);
        body.Enabled = true;
        h.Step(10);
        Assert.Same(body, collider.AttachedRigidBody);
        Assert.True(ball.Transform.Position.Y < 5f);
    }

    [Fact]
    public void A_body_taken_out_of_the_world_and_back_starts_at_rest()
    {
        using var h = new EngineHarness();
        RigidBody body = Scenery.Ball("Ball", new Vector3(0, 50, 0)).GetComponent<RigidBody>()!;
        h.Step(60);
        // Makes sure there is a real falling speed to lose; otherwise the check for zero below
        // would pass without a reset.
        Assert.True(body.Velocity.Y < -5f);
        body.SceneObject.SetActive(false);
        body.Transform.Position = new Vector3(0, 50, 0);
        body.SceneObject.SetActive(true);
        // Reactivation must clear the old velocity at once, before a step is taken.
        Assert.Equal(Vector3.Zero, body.Velocity);
        h.Step();
        // One step of gravity adds about 9.81 / 60 = 0.16 downwards, so only a start from rest
        // fits this range.
        Assert.InRange(body.Velocity.Y, -0.2f, 0f);
    }

    [Fact]
    public void Scaling_an_object_scales_its_collider()
    {
        using var h = new EngineHarness();
        // Without a body this is a static collider. Its top at 0.5 is 4.5 below the ray's origin,
        // out of reach of 4.2; at scale 2 the top is at 1 and the distance is 4.
        SceneObject ball = Scenery.Ball("Ball", Vector3.Zero, body: false);
        h.Step();
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 4.2f));
        ball.Transform.LocalScale = new Vector3(2, 2, 2);
        h.Step();
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out RaycastHit hit, 4.2f));
        Assert.Equal(4f, hit.Distance, 3);
        ball.Transform.LocalScale = Vector3.Zero; // a gate's clone starts at scale zero
        h.Step();
        // A collider shrunk to nothing must get through a step without a line being logged.
        Assert.Empty(h.LogLines.Lines);
    }

    /// <summary>
    /// Values are offsets from the box's centre. Each coordinate is limited to the half size, so
    /// (3, 2, 1) gives the corner (0.5, 0.5, 0.5), while (0.1, 0.2, 0) is inside and comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, 0.5f, 0f, true)]
    [InlineData(3f, 0f, 0f, 0.5f, 0f, 0f, true)]
    [InlineData(0.1f, 0.2f, 0f, 0.1f, 0.2f, 0f, true)]
    [InlineData(0f, 5f, 0f, 0f, 0.5f, 0f, false)]
    [InlineData(3f, 2f, 1f, 0.5f, 0.5f, 0.5f, false)]
    [InlineData(0.1f, 0.2f, 0f, 0.1f, 0.2f, 0f, false)]
    public void The_closest_point_of_a_box_lies_on_its_surface_or_is_the_position_inside(float x, float y, float z, float ex, float ey, float ez, bool registered)
    {
        using var h = new EngineHarness();
        SceneObject box = Scenery.Box("Box", new Vector3(10, 0, 0), Vector3.One);
        BoxCollider collider = box.GetComponent<BoxCollider>()!;
        // The same answers are expected from a disabled collider, so ClosestPoint may not depend
        // on the collider being enabled.
        collider.Enabled = registered;
        Vector3 closest = collider.ClosestPoint(new Vector3(10 + x, y, z));
        Assert.Equal(10 + ex, closest.X, 3);
        Assert.Equal(ey, closest.Y, 3);
        Assert.Equal(ez, closest.Z, 3);
    }

    [Fact]
    public void A_pull_keeps_off_frozen_axes_and_a_moving_body_answers_closest_points_where_it_is()
    {
        using var h = new EngineHarness();
        RigidBody body = FloatingBall(Vector3.Zero);
        body.Constraints = RigidBodyConstraints.FreezePositionY;
        h.Step();
        // The displacement asks for x and y alike, but y is frozen, so only the x part may be
        // carried out.
        body.SetDisplacementForStep(new Vector3(1f, 1f, 0f));
        h.Step();
        Assert.Equal(new Vector3(1f, 0f, 0f), body.Transform.Position);
        Vector3 closest = body.GetComponent<SphereCollider>()!.ClosestPoint(new Vector3(5f, 0f, 0f));
        // The ball's centre is now at x = 1, and its radius of 0.5 puts the nearest surface point
        // at 1.5; the starting position would give 0.5.
        Assert.Equal(1.5f, closest.X, 3);
    }

    /// <summary>
    /// Pulls its body a fixed fraction of the remaining way on each physics tick. Target is read
    /// anew each time, so it may be set after the component is added.
    /// </summary>
    private sealed class Puller : Behaviour
    {
        public Vector3 Target;

        protected internal override void OnPhysicsTick() =>
            GetComponent<RigidBody>()!.MoveTowardsThroughVelocity(Target, Time.DeltaTime * 2.5f);
    }
}
