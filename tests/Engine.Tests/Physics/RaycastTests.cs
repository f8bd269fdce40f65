/*
 * Builds small scenes in a fresh harness and casts mostly vertical rays whose hit distances follow
 * from the box and ball sizes. The first class checks layer masks, triggers, length limits, hit
 * order and allocation through the static Physics calls. The second changes a scene after it has
 * been stepped, then casts the same ray with PhysicsWorld.StaticQueryShortcut on and off and
 * compares the answers. In each test the harness is created before the scene objects, and is
 * disposed when the test ends.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using EngineHarness = Engine.Harness.Harness;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public sealed class RaycastTests
{
    [Fact]
    public void A_character_standing_on_flat_ground_reads_half_a_unit_from_a_probe_half_a_unit_above_it()
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        var character = new SceneObject("Character");
        character.Transform.Position = new Vector3(1f, 0f, 2f);
        CapsuleCollider capsule = character.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 1f, 0);
        character.AddComponent<RigidBody>().Constraints = RigidBodyConstraints.FreezeRotation;
        // Gravity acts during these steps, so the character must really be held up by the ground
        // and not merely be read where it was placed.
        h.Step(30);

        // The probe is taken from the transform after the steps. A distance of 0.5 therefore also
        // shows that the transform's origin rests at ground level.
        Vector3 probe = character.Transform.Position + Vector3.UnitY * 0.5f;
        // The ray starts within the character's own capsule, and the Ground mask keeps that
        // capsule out of the answer.
        bool hit = PhysicsApi.Raycast(probe, -Vector3.UnitY, out RaycastHit ground, 10f, Layers.GetMask("Ground"), QueryTriggerInteraction.Ignore);

        Assert.True(hit);
        Assert.Equal(0.5f, ground.Distance, 2);
        Assert.Equal("Ground", ground.Collider.SceneObject.Name);
        Assert.Equal(Vector3.UnitY, ground.Normal);
        Assert.Equal(probe.Y - 0.5f, ground.Point.Y, 2);
    }

    [Theory]
    [InlineData("Ground", true)]
    [InlineData("Character", false)]
    [InlineData("Default", false)]
    public void The_layer_mask_decides_what_a_ray_can_hit(string maskLayer, bool expectHit)
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        // No step comes before the cast, so a collider must be found as soon as it has been added.
        bool hit = PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f, Layers.GetMask(maskLayer));
        Assert.Equal(expectHit, hit);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Ignore, "Ground", 5f)]
    [InlineData(QueryTriggerInteraction.Collide, "Zone", 3f)]
    [InlineData(QueryTriggerInteraction.UseGlobal, "Zone", 3f)]
    public void Triggers_are_hit_or_passed_as_asked(QueryTriggerInteraction triggers, string expected, float distance)
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        // The zone's top is at 1 + 2 / 2 = 2, so a ray from y = 5 meets it after 3 units and the
        // ground after 5. UseGlobal shares the Collide result, so the global setting in force here
        // includes triggers.
        Scenery.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out RaycastHit hit, 10f, PhysicsApi.AllLayers, triggers));
        Assert.Equal(expected, hit.Collider.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
    }

    // The character's ground probe: from half a unit above its feet, inside its own collider, straight down.
    [Theory]
    [InlineData("", QueryTriggerInteraction.Ignore, "Ground", 0.5f)]
    [InlineData("trigger on Ground", QueryTriggerInteraction.Ignore, "Ground", 0.5f)]
    [InlineData("trigger on Ground", QueryTriggerInteraction.Collide, "Blocker", 0.2f)]
    [InlineData("trigger on Ground", QueryTriggerInteraction.UseGlobal, "Blocker", 0.2f)]
    [InlineData("box on Default", QueryTriggerInteraction.Ignore, "Ground", 0.5f)]
    [InlineData("box on Obstacle", QueryTriggerInteraction.Collide, "Ground", 0.5f)]
    [InlineData("box on Ground", QueryTriggerInteraction.Ignore, "Blocker", 0.2f)]
    public void The_ground_probe_sees_only_ground_colliders_and_passes_triggers_when_told(string blocker, QueryTriggerInteraction triggers,
        string expected, float distance)
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        var character = new SceneObject("Character") { Layer = Layers.NameToLayer("Character") };
        CapsuleCollider capsule = character.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 1f, 0);
        // A kinematic body does not fall, so the probe stays at y = 0.5 whatever the blocker is.
        character.AddComponent<RigidBody>().IsKinematic = true;
        if (blocker != "")
        {
            // The phrase is read by position: in "trigger on Ground" the first word chooses
            // trigger or solid and the third names the layer. An empty phrase adds no blocker.
            string[] words = blocker.Split(' ');
            // The blocker's top is at 0.15 + 0.15 = 0.3, which is 0.2 below the probe; passing
            // through it gives the ground at 0.5.
            SceneObject box = Scenery.Box("Blocker", new Vector3(0, 0.15f, 0), new Vector3(2f, 0.3f, 2f), trigger: words[0] == "trigger");
            box.Layer = Layers.NameToLayer(words[2]);
        }
        h.Step(1);
        Vector3 probe = character.Transform.Position + Vector3.UnitY * 0.5f;
        int mask = Layers.GetMask("Ground");
        // Four slots are more than the ground and one blocker can fill, so the array never cuts
        // the result short.
        var buffer = new RaycastHit[4];

        Assert.True(PhysicsApi.Raycast(probe, -Vector3.UnitY, out RaycastHit hit, 10f, mask, triggers));
        RaycastHit[] all = PhysicsApi.RaycastAll(probe, -Vector3.UnitY, 10f, mask, triggers);
        int stored = PhysicsApi.RaycastNonAlloc(probe, -Vector3.UnitY, buffer, 10f, mask, triggers);

        // Rounding to three decimals lets the name and distance be compared exactly as one tuple.
        Assert.Equal((expected, distance), (hit.Collider.SceneObject.Name, MathF.Round(hit.Distance, 3)));
        Assert.Equal((expected, distance), (all[0].Collider.SceneObject.Name, MathF.Round(all[0].Distance, 3)));
        // Only the first stored entries of the buffer hold hits. They must name the same colliders
        // in the same order as RaycastAll.
        Assert.Equal(all.Select(x => x.Collider), buffer.Take(stored).Select(x => x.Collider));
        Assert.DoesNotContain(all, x => x.Collider == capsule || x.Collider.SceneObject.Layer != Scenery.GroundLayer);
    }

    [Fact]
    public void A_ray_stops_at_its_maximum_length()
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        // The ground is exactly 5 units below the origin, so 4.9 falls short and 5.1 reaches it.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 4.9f));
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 5.1f));
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
        // A ray through the ground box counts once, with no second hit where it would leave.
        Assert.Single(PhysicsApi.RaycastAll(new Vector3(0, 5, 0), -Vector3.UnitY));
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 5, 0), Vector3.UnitY));
    }

    [Fact]
    public void Raycast_all_returns_every_hit_nearest_first_and_skips_disabled_colliders()
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        Scenery.Box("Upper", new Vector3(0, 3, 0), Vector3.One);
        SceneObject lower = Scenery.Box("Lower", new Vector3(0, 1.5f, 0), Vector3.One);
        SceneObject off = Scenery.Box("Off", new Vector3(0, 2.25f, 0), new Vector3(1, 0.2f, 1));
        // This slab's top is at 2.35, between the other two boxes, so it would show up as a hit at
        // 7.65 if disabled colliders were counted.
        off.GetComponent<BoxCollider>()!.Enabled = false;

        RaycastHit[] hits = PhysicsApi.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY, 20f);

        // The ground was created first but must come last, so creation order cannot pass for
        // nearest first.
        Assert.Equal(new[] { "Upper", "Lower", "Ground" }, hits.Select(x => x.Collider.SceneObject.Name));
        // The tops are at 3.5, 2 and 0, which from y = 10 gives 6.5, 8 and 10.
        Assert.Equal(new[] { 6.5f, 8f, 10f }, hits.Select(x => MathF.Round(x.Distance, 3)));
        _ = lower;
    }

    [Fact]
    public void Ray_casts_into_a_caller_array_allocate_nothing()
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        Scenery.Box("Upper", new Vector3(0, 3, 0), Vector3.One);
        var results = new RaycastHit[4];
        // These first calls take one-off costs, such as compiling the methods, out of the measured
        // calls below.
        PhysicsApi.RaycastNonAlloc(new Vector3(0, 10, 0), -Vector3.UnitY, results, 20f);
        PhysicsApi.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 20f);
        // The counter covers the current thread only, so allocations on other threads do not
        // disturb the result. Assertions wait until both measurements are done, because they may
        // allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int n = PhysicsApi.RaycastNonAlloc(new Vector3(0, 10, 0), -Vector3.UnitY, results, 20f);
        long allocatedAll = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        bool hit = PhysicsApi.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out RaycastHit first, 20f);
        long allocatedOne = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(2, n);
        Assert.True(hit);
        Assert.Equal("Upper", first.Collider.SceneObject.Name);
        Assert.Equal((0L, 0L), (allocatedAll, allocatedOne));
    }
}

/// <summary>Rays on layers of static colliders only are answered from those colliders, and must agree with the tree.</summary>
public sealed class StaticRaycastTests
{
    /// <summary>
    /// These names select the cases of the switch below. "none" matches no case and serves as the
    /// unchanged baseline.
    /// </summary>
    public static TheoryData<string> Changes => new() { "none", "body moved onto the ground layer", "static moved", "static disabled", "static added" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_ground_ray_finds_what_the_tree_finds_after_the_scene_changes(string change)
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        SceneObject step = Scenery.Box("Step", new Vector3(2, 0.5f, 0), new Vector3(2, 1, 2));
        step.Layer = Scenery.GroundLayer;
        SceneObject ball = Scenery.Ball("Ball", new Vector3(-2, 1, 0));
        ball.GetComponent<RigidBody>()!.IsKinematic = true;
        // Stepping before the change means the world has already run with the old layout, so an
        // answer kept from it would show as a mismatch.
        h.Step(1);
        switch (change)
        {
            case "body moved onto the ground layer":
                // The ball has a RigidBody, so from here on the Ground layer no longer holds
                // static colliders alone.
                ball.Layer = Scenery.GroundLayer;
                break;
            case "static moved":
                // The step leaves x = 1 to 3 and now covers x = -3 to -1 with its top at 2.5. Rays
                // must miss it at the old place and find it at the new one.
                step.Transform.Position = new Vector3(-2, 2f, 0);
                break;
            case "static disabled":
                step.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case "static added":
                Scenery.Box("Added", new Vector3(0, 3, 0), Vector3.One).Layer = Scenery.GroundLayer;
                break;
        }
        h.Step(1);
        PhysicsWorld physics = h.World.GetSystem<PhysicsWorld>();
        int mask = Layers.GetMask("Ground");

        // The 17 columns cross the step, the ball, the added box and bare ground. A step of 0.5 is
        // exact in binary, so x = 4 is reached without drift.
        for (float x = -4f; x <= 4f; x += 0.5f)
        {
            var origin = new Vector3(x, 6f, 0.25f);
            // Only this switch differs between the two casts; origin, mask and trigger rule stay
            // the same.
            physics.StaticQueryShortcut = true;
            bool fast = PhysicsApi.Raycast(origin, -Vector3.UnitY, out RaycastHit a, 10f, mask, QueryTriggerInteraction.Ignore);
            physics.StaticQueryShortcut = false;
            bool tree = PhysicsApi.Raycast(origin, -Vector3.UnitY, out RaycastHit b, 10f, mask, QueryTriggerInteraction.Ignore);
            // Hit flag, name, distance and normal are compared together. The null-conditional
            // access lets a miss, which has no collider, be compared too.
            Assert.Equal((tree, b.Collider?.SceneObject.Name, MathF.Round(b.Distance, 4), b.Normal), (fast, a.Collider?.SceneObject.Name, MathF.Round(a.Distance, 4), a.Normal));
        }
    }

    [Fact]
    public void A_ray_from_another_thread_after_a_layer_change_still_sees_the_change()
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        SceneObject ball = Scenery.Ball("Ball", new Vector3(0, 1, 0));
        ball.GetComponent<RigidBody>()!.IsKinematic = true;
        h.Step(1);
        int mask = Layers.GetMask("Ground");
        // The ball is still on its first layer, so the mask lets the ray pass through it to the
        // ground.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out RaycastHit before, 10f, mask));

        // No step follows this change, so the cast on the worker thread must itself take the new
        // layer into account.
        ball.Layer = Scenery.GroundLayer;
        RaycastHit after = default;
        var worker = new Thread(() => PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out after, 10f, mask));
        worker.Start();
        // Joining makes the worker's write to the captured variable visible here and keeps the
        // harness alive until the cast is over.
        worker.Join();

        Assert.Equal(("Ground", "Ball"), (before.Collider?.SceneObject.Name, after.Collider?.SceneObject.Name));
    }
}
