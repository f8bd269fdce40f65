/*
 * Checks which collision and trigger events reach the behaviours on both sides of a contact, and
 * with what normals and points. Each test builds its own harness, places objects, adds its
 * recorders before the steps they should hear, and reads the results after stepping.
 * ContactRecorder lists events as "Kind:OtherName" in the order heard, so tests can check counts,
 * names and sequence. The private behaviours keep what it does not fit: contact points per event,
 * stays limited to chosen layers, or bare normals. Sixty steps simulate one second, as a ball at 6
 * units per second covers 6 units in them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using EngineHarness = Engine.Harness.Harness;

namespace Engine.Tests.Physics;

public sealed class ContactEventTests
{
    [Fact]
    public void A_ball_landing_on_the_ground_enters_once_stays_and_sees_an_upward_normal()
    {
        using var h = new EngineHarness();
        SceneObject ground = Scenery.Ground();
        ContactRecorder groundSide = ground.AddComponent<ContactRecorder>();
        // A ball rests with its centre at 0.5, its radius, so this one has half a unit to fall.
        SceneObject ball = Scenery.Ball("Ball", new Vector3(0, 1f, 0));
        ContactRecorder ballSide = ball.AddComponent<ContactRecorder>();

        h.Step(60);

        Assert.Equal(1, ballSide.Count("CollisionEnter"));
        // The enter must be the very first event, with no stay ahead of it.
        Assert.Equal("CollisionEnter:Ground", ballSide.Events[0]);
        Assert.True(ballSide.Count("CollisionStay") > 10);
        Assert.Equal(0, ballSide.Count("CollisionExit"));
        Assert.NotEmpty(ballSide.FirstContacts);
        Assert.All(ballSide.FirstContacts, c => Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f));
        Assert.All(ballSide.FirstContacts, c => Assert.Equal(0f, c.Point.Y, 1));
        Assert.Equal("CollisionEnter:Ball", groundSide.Events[0]);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void The_ground_side_sees_the_normal_pointing_down_at_itself()
    {
        using var h = new EngineHarness();
        SceneObject ground = Scenery.Ground();
        var normals = new List<Vector3>();
        // The probe fills the test's own list, so the normals can be read without going back to
        // the component.
        ground.AddComponent<NormalProbe>().Normals = normals;
        Scenery.Ball("Ball", new Vector3(0, 0.6f, 0));
        h.Step(20);
        Assert.NotEmpty(normals);
        Assert.All(normals, n => Assert.True(Vector3.Dot(n, -Vector3.UnitY) > 0.99f));
    }

    [Fact]
    public void Two_static_colliders_that_overlap_report_nothing()
    {
        using var h = new EngineHarness();
        SceneObject a = Scenery.Box("A", Vector3.Zero, Vector3.One);
        // None of the three has a body. A and C are solid and B is a trigger, so both
        // solid-to-solid and solid-to-trigger overlaps are covered.
        SceneObject b = Scenery.Box("B", new Vector3(0.5f, 0, 0), Vector3.One, trigger: true);
        SceneObject c = Scenery.Box("C", new Vector3(0, 0.5f, 0), Vector3.One);
        ContactRecorder ra = a.AddComponent<ContactRecorder>(), rb = b.AddComponent<ContactRecorder>(), rc = c.AddComponent<ContactRecorder>();
        h.Step(10);
        Assert.Empty(ra.Events);
        Assert.Empty(rb.Events);
        Assert.Empty(rc.Events);
    }

    [Fact]
    public void A_body_passes_through_a_trigger_unpushed_with_one_enter_and_one_exit_on_both_sides()
    {
        using var h = new EngineHarness();
        // The zone reaches from z = 2 to 4. A ball of radius 0.5 moving from 0 to 6 therefore
        // touches it from about z = 1.5 to 4.5 and is well clear at the end.
        SceneObject zone = Scenery.Box("Zone", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
        ContactRecorder zoneSide = zone.AddComponent<ContactRecorder>();
        SceneObject ball = Scenery.Ball("Ball", Vector3.Zero);
        ContactRecorder ballSide = ball.AddComponent<ContactRecorder>();
        RigidBody body = ball.GetComponent<RigidBody>()!;
        // Without gravity the ball keeps a straight path through the zone, so any change of speed
        // would come from the trigger.
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 6f);

        h.Step(60);

        // Comparing the filtered list with a single entry checks the name and the count together.
        Assert.Equal(new[] { "TriggerEnter:Ball" }, zoneSide.Events.Where(e => e.StartsWith("TriggerEnter")));
        Assert.Equal(1, zoneSide.Count("TriggerExit"));
        Assert.True(zoneSide.Count("TriggerStay") > 0);
        Assert.Equal(1, ballSide.Count("TriggerEnter"));
        Assert.Equal(1, ballSide.Count("TriggerExit"));
        Assert.Equal(0, ballSide.Count("CollisionEnter"));
        Assert.Equal(6f, body.Velocity.Z, 2);
        Assert.Equal(6f, ball.Transform.Position.Z, 1);
    }

    [Fact]
    public void A_receiver_added_as_another_goes_hears_the_next_contacts()
    {
        using var h = new EngineHarness();
        SceneObject zone = Scenery.Box("Zone", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
        ContactRecorder old = zone.AddComponent<ContactRecorder>();
        h.Step(2);
        // The old receiver is destroyed and the new one added with no step between. Receivers
        // remembered from the first two steps would still point at the destroyed one, so the new
        // one must be picked up.
        EngineObject.DestroyImmediate(old);
        ContactRecorder fresh = zone.AddComponent<ContactRecorder>();
        SceneObject ball = Scenery.Ball("Ball", Vector3.Zero);
        RigidBody body = ball.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 6f);

        h.Step(60);

        Assert.Equal(1, fresh.Count("TriggerEnter"));
        Assert.Equal(1, fresh.Count("TriggerExit"));
    }

    [Fact]
    public void A_trigger_without_a_body_ignores_static_colliders_but_a_trigger_on_a_kinematic_body_sees_them()
    {
        using var h = new EngineHarness();
        SceneObject wall = Scenery.Box("Wall", Vector3.Zero, Vector3.One);
        // Both balls overlap the wall and both are triggers; they differ in that this one has no
        // body, while the other has a kinematic one.
        SceneObject loose = Scenery.Ball("Loose", new Vector3(0.5f, 0, 0), body: false, trigger: true);
        ContactRecorder looseSide = loose.AddComponent<ContactRecorder>();
        SceneObject carried = Scenery.Ball("Carried", new Vector3(-0.5f, 0, 0), trigger: true);
        carried.GetComponent<RigidBody>()!.IsKinematic = true;
        ContactRecorder carriedSide = carried.AddComponent<ContactRecorder>();
        h.Step(5);
        Assert.Empty(looseSide.Events);
        Assert.Equal("TriggerEnter:Wall", carriedSide.Events[0]);
        _ = wall;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_or_destroying_a_collider_mid_contact_ends_the_contact_for_the_other_side(bool destroy)
    {
        using var h = new EngineHarness();
        SceneObject ground = Scenery.Ground();
        ContactRecorder groundSide = ground.AddComponent<ContactRecorder>();
        // The ball starts at its resting height, so the contact exists from the start and is
        // lasting when the collider goes.
        SceneObject ball = Scenery.Ball("Ball", new Vector3(0, 0.5f, 0));
        h.Step(10);
        Assert.Equal(1, groundSide.Count("CollisionEnter"));

        if (destroy)
            EngineObject.Destroy(ball);
        else
            ball.GetComponent<SphereCollider>()!.Enabled = false;
        // The contact is taken away between steps, so the exit can only be told while stepping
        // again.
        h.Step(2);

        Assert.Equal(1, groundSide.Count("CollisionExit"));
        // The exit must still carry the ball's name, even after the ball is destroyed, and nothing
        // may follow it.
        Assert.Equal("CollisionExit:Ball", groundSide.Events[^1]);
    }

    [Fact]
    public void A_trigger_disabled_while_something_is_inside_reports_its_exit()
    {
        using var h = new EngineHarness();
        SceneObject zone = Scenery.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        SceneObject ball = Scenery.Ball("Ball", Vector3.Zero);
        ball.GetComponent<RigidBody>()!.UseGravity = false;
        ContactRecorder ballSide = ball.AddComponent<ContactRecorder>();
        h.Step(3);
        zone.SetActive(false);
        h.Step(2);
        // With the stays left out, the list must hold exactly one enter followed by one exit.
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerExit:Zone" }, ballSide.Events.Where(e => !e.Contains("Stay")));
    }

    [Fact]
    public void Contacts_of_a_child_collider_reach_the_child_and_the_body_object()
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        var root = new SceneObject("Root");
        root.Transform.Position = new Vector3(0, 1.2f, 0);
        root.AddComponent<RigidBody>();
        ContactRecorder rootSide = root.AddComponent<ContactRecorder>();
        var foot = new SceneObject("Foot");
        foot.Transform.SetParent(root.Transform, keepWorld: false);
        // The foot hangs 0.5 below the root and has a radius of 0.25, so the root comes to rest at
        // about 0.75.
        foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        foot.AddComponent<SphereCollider>().Radius = 0.25f;
        ContactRecorder footSide = foot.AddComponent<ContactRecorder>();

        h.Step(60);

        Assert.Equal(1, footSide.Count("CollisionEnter"));
        // The root has no collider of its own, so this event can only have come up from the foot.
        Assert.Equal(1, rootSide.Count("CollisionEnter"));
        Assert.Same(root.GetComponent<RigidBody>(), foot.GetComponent<SphereCollider>()!.AttachedRigidBody);
        Assert.InRange(root.Transform.Position.Y, 0.7f, 0.76f);
    }

    [Fact]
    public void A_kinematic_body_on_static_ground_never_reaches_the_solver_and_is_not_pushed_by_a_dynamic_one()
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        SceneObject post = Scenery.Ball("Post", new Vector3(0, 0.5f, 0));
        RigidBody postBody = post.GetComponent<RigidBody>()!;
        postBody.IsKinematic = true;
        ContactRecorder postSide = post.AddComponent<ContactRecorder>();
        SceneObject ball = Scenery.Ball("Ball", new Vector3(-3, 0.5f, 0));
        RigidBody ballBody = ball.GetComponent<RigidBody>()!;
        // At 8 units per second from x = -3, the ball reaches the post well within the 60 steps.
        ballBody.Velocity = new Vector3(8, 0, 0);

        h.Step(60);

        // Compared exactly: a kinematic body must not shift at all when it is hit.
        Assert.Equal(new Vector3(0, 0.5f, 0), post.Transform.Position);
        Assert.DoesNotContain("CollisionEnter:Ground", postSide.Events);
        Assert.Contains("CollisionEnter:Ball", postSide.Events);
        // Two balls of radius 0.5 meet with centres 1 apart, so the moving one stops near x = -1
        // or bounces back; the bound leaves room for a slight overlap.
        Assert.True(ball.Transform.Position.X < -0.9f);
        Assert.Empty(h.LogLines.Lines);
    }

    [Fact]
    public void A_body_turned_kinematic_while_resting_on_the_ground_freezes_where_it_is()
    {
        using var h = new EngineHarness();
        SceneObject ground = Scenery.Ground();
        ContactRecorder groundSide = ground.AddComponent<ContactRecorder>();
        SceneObject ball = Scenery.Ball("Ball", new Vector3(0, 0.5f, 0));
        RigidBody body = ball.GetComponent<RigidBody>()!;
        h.Step(10);
        // Gives the ball a speed just before the switch, so the checks below prove that it is
        // dropped rather than kept or carried out.
        body.Velocity = new Vector3(3, 0, 0);
        body.IsKinematic = true;
        Vector3 frozenAt = ball.Transform.Position;
        h.Step(10);
        Assert.Equal(frozenAt, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // A kinematic body and static ground make no collision pair, so the contact that existed
        // before must be closed with an exit.
        Assert.Equal(1, groundSide.Count("CollisionExit"));
    }

    [Fact]
    public void A_body_asleep_on_the_ground_still_touches_it_and_leaves_with_an_exit_when_lifted()
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        SceneObject crate = Scenery.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        RigidBody body = crate.AddComponent<RigidBody>();
        ContactRecorder crateSide = crate.AddComponent<ContactRecorder>();
        // Sleep comes after an unstated number of steps, so the test steps until it happens and
        // fails if 600 are not enough.
        Assert.True(h.StepUntil(body.IsSleeping, 600));
        // Counted at the moment of falling asleep, so any stay reported during the next 30 steps
        // would show as a difference.
        int stays = crateSide.Count("CollisionStay");
        h.Step(30);
        Assert.Equal(0, crateSide.Count("CollisionExit"));
        Assert.Equal(stays, crateSide.Count("CollisionStay")); // no stay while asleep
        crate.Transform.Position = new Vector3(0, 3, 0);
        h.Step(2);
        Assert.Equal(1, crateSide.Count("CollisionExit"));
    }

    /// <summary>
    /// Two of these ways change the sleeping crate and two change only the ground. In the latter
    /// nothing touches the sleeping body itself, yet the pair must still be found to have ended.
    /// </summary>
    public static TheoryData<string> WaysToPartAtRest => new() { "crate lifted", "ground disabled", "crate collider disabled", "ground moved away" };

    [Theory]
    [MemberData(nameof(WaysToPartAtRest))]
    public void A_pair_left_alone_while_its_body_sleeps_still_ends_with_one_exit_on_each_side(string how)
    {
        using var h = new EngineHarness();
        SceneObject ground = Scenery.Ground();
        ContactRecorder groundSide = ground.AddComponent<ContactRecorder>();
        SceneObject crate = Scenery.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        RigidBody body = crate.AddComponent<RigidBody>();
        ContactRecorder crateSide = crate.AddComponent<ContactRecorder>();
        Assert.True(h.StepUntil(body.IsSleeping, 600));
        h.Step(30);
        Assert.Equal(0, crateSide.Count("CollisionExit"));

        // The labels must match those in WaysToPartAtRest. One without a case would part nothing,
        // and the test would fail for want of an exit.
        switch (how)
        {
            case "crate lifted": crate.Transform.Position = new Vector3(0, 3, 0); break;
            case "ground disabled": ground.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "crate collider disabled": crate.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "ground moved away": ground.Transform.Position = new Vector3(0, -10, 0); break;
        }
        h.Step(3);

        // Comparing whole lists catches a missing exit, a doubled one and a wrong name alike.
        Assert.Equal(new[] { "CollisionExit:Ground" }, crateSide.Events.Where(e => e.StartsWith("CollisionExit", StringComparison.Ordinal)));
        Assert.Equal(new[] { "CollisionExit:Crate" }, groundSide.Events.Where(e => e.StartsWith("CollisionExit", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_last_pair_of_a_heap_that_broke_up_still_ends_with_one_exit()
    {
        using var h = new EngineHarness();
        // Sixty-four held balls all overlapping one another: some two thousand touching pairs at once.
        var heap = new List<SceneObject>();
        for (int i = 0; i < 64; i++)
        {
            // Lays the balls on a 4 x 4 x 4 grid with 0.1 between neighbours; ball 37 lands at
            // (0.1, 0.1, 0.2). The far corners are about 0.52 apart, less than the diameter of 1,
            // so every pair overlaps: 64 * 63 / 2 = 2016 pairs.
            SceneObject ball = Scenery.Ball("Ball " + i, new Vector3(i % 4, i / 4 % 4, i / 16) * 0.1f);
            RigidBody body = ball.GetComponent<RigidBody>()!;
            body.UseGravity = false;
            // Without this the solver would push the overlapping balls apart and end pairs before
            // the test does.
            body.Constraints = RigidBodyConstraints.FreezeAll;
            ball.AddComponent<ContactRecorder>(); // every pair is heard, so every pair is kept
            heap.Add(ball);
        }
        ContactRecorder survivor = heap[0].GetComponent<ContactRecorder>()!;
        h.Step(3);
        Assert.Equal(63, survivor.Count("CollisionEnter"));

        // Leaves balls 0 and 1 active, so the survivor loses 62 of its 63 contacts and keeps one.
        foreach (SceneObject ball in heap.Skip(2))
            ball.SetActive(false);
        h.Step(3);
        Assert.Equal(62, survivor.Count("CollisionExit"));

        // Moves the only remaining partner out of reach, which must bring the 63rd exit.
        heap[1].Transform.Position = new Vector3(0f, 10f, 0f);
        h.Step(2);
        Assert.Equal(63, survivor.Count("CollisionExit"));
        // Still 63: breaking up the heap must not make a surviving pair enter a second time.
        Assert.Equal(63, survivor.Count("CollisionEnter"));
        Assert.Equal("CollisionExit:Ball 1", survivor.Events[^1]);
    }

    [Fact]
    public void A_falling_body_with_a_trigger_collider_reports_the_static_ground_and_passes_through_it()
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        SceneObject probe = Scenery.Ball("Probe", new Vector3(0, 0.6f, 0), trigger: true);
        ContactRecorder probeSide = probe.AddComponent<ContactRecorder>();
        h.Step(60);
        Assert.Equal("TriggerEnter:Ground", probeSide.Events[0]);
        // Falling this far below the surface shows that the ground did not hold the trigger up,
        // although it was reported.
        Assert.True(probe.Transform.Position.Y < -2f);
        Assert.Equal(1, probeSide.Count("TriggerExit"));
    }

    [Theory]
    [InlineData(0.005f, true)]
    [InlineData(0.03f, false)]
    public void A_body_within_the_contact_offset_of_the_ground_touches_it_every_step_without_meeting_it(float gap, bool touches)
    {
        using var h = new EngineHarness();
        ContactRecorder groundSide = Scenery.Ground().AddComponent<ContactRecorder>();
        SceneObject ball = Scenery.Ball("Ball", new Vector3(0, 0.5f + gap, 0));
        // Without gravity the gap stays as set, so the ball is either inside the contact offset in
        // each step or outside it throughout.
        ball.GetComponent<RigidBody>()!.UseGravity = false;
        ContactRecorder ballSide = ball.AddComponent<ContactRecorder>();
        h.Step(10);
        // The ten steps of a touching ball split into one enter and nine stays; at a gap of 0.03
        // nothing is heard.
        Assert.Equal(touches ? 1 : 0, ballSide.Count("CollisionEnter"));
        Assert.Equal(touches ? 9 : 0, ballSide.Count("CollisionStay"));
        Assert.Equal(touches ? 1 : 0, groundSide.Count("CollisionEnter"));
        // Each side hears the normal pointing at itself and a point on its own surface.
        Assert.All(ballSide.FirstContacts, c => Assert.Equal((Vector3.UnitY, gap, gap), (c.Normal, MathF.Round(c.Separation, 4), MathF.Round(c.Point.Y, 4))));
        // The same contact read from the ground: its point lies at height 0, the ground's top,
        // where the ball's side gets the height of the ball's lowest point. Rounding to four
        // decimals hides float noise but still tells 0.005 from 0.
        Assert.All(groundSide.FirstContacts, c => Assert.Equal((-Vector3.UnitY, gap, 0f), (c.Normal, MathF.Round(c.Separation, 4), MathF.Round(c.Point.Y, 4))));
    }

    /// <summary>
    /// Runs each shape with the ground created before and after it, so the direction of the normals
    /// must not depend on the shape or on the order of creation.
    /// </summary>
    public static TheoryData<string, bool> Characters => new()
    {
        { "sphere", true }, { "sphere", false }, { "capsule", true }, { "capsule", false }, { "box", true }, { "box", false },
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void A_character_on_the_ground_hears_normals_pointing_up_and_the_ground_hears_them_pointing_down(string shape, bool groundFirst)
    {
        using var h = new EngineHarness();
        SceneObject? ground = groundFirst ? Scenery.Ground() : null;
        var character = new SceneObject("Character") { Layer = Layers.NameToLayer("Character") };
        character.Transform.Position = new Vector3(0.3f, 0.05f, -0.2f);
        Collider collider = shape switch
        {
            "sphere" => character.AddComponent<SphereCollider>(),
            "capsule" => character.AddComponent<CapsuleCollider>(),
            _ => character.AddComponent<BoxCollider>(),
        };
        // Lifts the shape so that its bottom sits near the object's origin; the capsule is taller
        // by default and needs twice the offset. The character then starts about 0.05 above the
        // ground.
        collider.Center = new Vector3(0, shape == "capsule" ? 1f : 0.5f, 0);
        character.AddComponent<RigidBody>().Constraints = RigidBodyConstraints.FreezeRotation;
        // Creates the ground now only if it was not made before the character.
        ground ??= Scenery.Ground();
        ContactProbe characterSide = character.AddComponent<ContactProbe>(), groundSide = ground.AddComponent<ContactProbe>();

        h.Step(30);

        // Distinct keeps the order of first appearance, so this demands that both kinds occurred
        // and that an enter came first.
        Assert.Equal(new[] { "Enter", "Stay" }, characterSide.Heard.Select(x => x.Kind).Distinct());
        Assert.Equal(new[] { "Enter", "Stay" }, groundSide.Heard.Select(x => x.Kind).Distinct());
        Assert.All(characterSide.Heard, x =>
        {
            Assert.True(Vector3.Dot(x.Contact.Normal, Vector3.UnitY) > 0.999f, $"{x.Kind} normal {x.Contact.Normal}");
            // Each side must find its own collider here, not that of the other.
            Assert.Same(collider, x.Contact.ThisCollider);
        });
        Assert.All(groundSide.Heard, x => Assert.True(Vector3.Dot(x.Contact.Normal, -Vector3.UnitY) > 0.999f, $"{x.Kind} normal {x.Contact.Normal}"));
        Assert.All(characterSide.Heard.Concat(groundSide.Heard), x => Assert.InRange(x.Contact.Point.Y, -0.02f, 0.02f));
    }

    /// <summary>
    /// Takes the contact points out of the collision during the call and stores them with the kind
    /// of event, so the test can check the normals of enters and stays after stepping.
    /// </summary>
    private sealed class ContactProbe : Behaviour
    {
        public readonly List<(string Kind, ContactPoint Contact)> Heard = new();

        protected internal override void OnCollisionEnter(Collision collision) => Hear("Enter", collision);

        protected internal override void OnCollisionStay(Collision collision) => Hear("Stay", collision);

        private void Hear(string kind, Collision collision)
        {
            for (int i = 0; i < collision.ContactCount; i++)
                Heard.Add((kind, collision.GetContact(i)));
        }
    }

    [Theory]
    [InlineData(0.006f, 0)]
    [InlineData(0.05f, 1)]
    public void A_resting_body_lifted_off_the_ground_leaves_it_only_beyond_the_contact_offset(float lift, int exits)
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        SceneObject ball = Scenery.Ball("Ball", new Vector3(0, 0.5f, 0));
        RigidBody body = ball.GetComponent<RigidBody>()!;
        ContactRecorder ballSide = ball.AddComponent<ContactRecorder>();
        h.Step(20);
        // With no gravity and no speed the ball stays where it is put, so the gap equals the lift.
        // A lift of 0.006 is within the contact offset and 0.05 is beyond it.
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        ball.Transform.Position = new Vector3(0, 0.5f + lift, 0);
        int stays = ballSide.Count("CollisionStay");
        h.Step(5);
        Assert.Equal(exits, ballSide.Count("CollisionExit"));
        // Five steps in touch add five stays, while a contact that has ended adds none.
        Assert.Equal(stays + (exits == 0 ? 5 : 0), ballSide.Count("CollisionStay"));
    }

    [Theory]
    [InlineData(false)] // no side hears the lasting contact with the second floor: it makes no event at all
    [InlineData(true)]  // the second floor hears it: the ball's hook still is not told
    public void A_stay_hook_hears_only_the_layers_it_asks_for_and_the_rest_neither_enter_again_nor_exit(bool floorListens)
    {
        using var h = new EngineHarness();
        // A ball resting on the seam of two floors on two layers.
        SceneObject left = Scenery.Box("Left", new Vector3(-2.5f, -0.5f, 0), new Vector3(5, 1, 5));
        SceneObject right = Scenery.Box("Right", new Vector3(2.5f, -0.5f, 0), new Vector3(5, 1, 5));
        (left.Layer, right.Layer) = (8, 9);
        ContactRecorder? rightSide = floorListens ? right.AddComponent<ContactRecorder>() : null;
        // The floors meet at x = 0 with their tops at height 0, so a ball dropped there from 0.05
        // above rests on both.
        SceneObject ball = Scenery.Ball("Ball", new Vector3(0, 0.55f, 0));
        PickyStay picky = ball.AddComponent<PickyStay>();
        // One bit per layer: 1 << 8 asks for layer 8, the left floor, and leaves out layer 9, the
        // right one.
        picky.Layers = 1 << 8;

        h.Step(60);

        Assert.Equal(1, picky.Heard.Count(e => e == "Enter:Left"));
        // The mask limits stays only, so the right floor still enters, and does so once: leaving
        // out its stays must not make the contact look new again.
        Assert.Equal(1, picky.Heard.Count(e => e == "Enter:Right"));
        Assert.True(picky.Heard.Count(e => e == "Stay:Left") > 30);
        Assert.DoesNotContain("Stay:Right", picky.Heard);
        Assert.DoesNotContain(picky.Heard, e => e.StartsWith("Exit", StringComparison.Ordinal));
        if (rightSide is not null)
        {
            // A filter on the ball's hook must not silence the hook of the floor on the other side
            // of the same contact.
            Assert.True(rightSide.Count("CollisionStay") > 30);
            Assert.Equal(1, rightSide.Count("CollisionEnter"));
        }
    }

    [Fact]
    public void A_lasting_contact_nobody_heard_is_heard_from_the_step_its_collider_moves_to_a_layer_a_stay_hook_asks_for()
    {
        using var h = new EngineHarness();
        SceneObject floor = Scenery.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(5, 1, 5));
        floor.Layer = 9;
        SceneObject ball = Scenery.Ball("Ball", new Vector3(0, 0.5f, 0));
        ball.AddComponent<Spin>(); // awake all along, so its contact is found where it was every step
        PickyStay picky = ball.AddComponent<PickyStay>();
        picky.Layers = 1 << 8;
        h.Step(30);
        Assert.DoesNotContain("Stay:Floor", picky.Heard);

        // Changes the layer in the middle of a contact, with nothing moved, so the mask has to be
        // checked against the current layer and not the one at the enter.
        floor.Layer = 8;
        int steps = h.World.PhysicsStepCount;
        h.Step(10);

        // Compared with the physics steps actually run, not with the 10 frames asked for, so that
        // one stay is demanded for each physics step.
        Assert.Equal(h.World.PhysicsStepCount - steps, picky.Heard.Count(e => e == "Stay:Floor"));
        // The change of layer must not end the contact or start it anew: the enter from the first
        // landing stays the only event besides the stays.
        Assert.Equal(new[] { "Enter:Floor" }, picky.Heard.Where(e => !e.StartsWith("Stay", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Sets the spin again on each physics tick, so friction cannot bring the ball to rest and let
    /// it sleep. The axis is vertical, so the ball turns on the spot and does not roll away.
    /// </summary>
    private sealed class Spin : Behaviour
    {
        protected internal override void OnPhysicsTick() => GetComponent<RigidBody>()!.AngularVelocity = new Vector3(0f, 5f, 0f);
    }

    /// <summary>
    /// Offers a layer mask for its stay hook and records whatever it is told. Enters and exits have
    /// no such mask here. Until a test sets Layers it is 0, which asks for no layer.
    /// </summary>
    private sealed class PickyStay : Behaviour
    {
        public readonly List<string> Heard = new();
        public int Layers;

        protected internal override int CollisionStayLayers => Layers;
        protected internal override void OnCollisionEnter(Collision collision) => Heard.Add("Enter:" + collision.SceneObject.Name);
        protected internal override void OnCollisionStay(Collision collision) => Heard.Add("Stay:" + collision.SceneObject.Name);
        protected internal override void OnCollisionExit(Collision collision) => Heard.Add("Exit:" + collision.SceneObject.Name);
    }

    /// <summary>
    /// Listens to stays only, so the step of the first touch adds nothing. The test replaces the
    /// list with its own and must do so before stepping.
    /// </summary>
    private sealed class NormalProbe : Behaviour
    {
        public List<Vector3> Normals = new();

        protected internal override void OnCollisionStay(Collision collision)
        {
            for (int i = 0; i < collision.ContactCount; i++)
                Normals.Add(collision.GetContact(i).Normal);
        }
    }
}
