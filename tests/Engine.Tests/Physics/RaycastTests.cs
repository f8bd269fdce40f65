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
        h.Step(30);

        Vector3 probe = character.Transform.Position + Vector3.UnitY * 0.5f;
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
        Scenery.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out RaycastHit hit, 10f, PhysicsApi.AllLayers, triggers));
        Assert.Equal(expected, hit.Collider.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Fact]
    public void A_ray_stops_at_its_maximum_length()
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 4.9f));
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 5.1f));
    }

    [Fact]
    public void Raycast_all_returns_every_hit_nearest_first_and_skips_disabled_colliders()
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        Scenery.Box("Upper", new Vector3(0, 3, 0), Vector3.One);
        SceneObject lower = Scenery.Box("Lower", new Vector3(0, 1.5f, 0), Vector3.One);
        SceneObject off = Scenery.Box("Off", new Vector3(0, 2.25f, 0), new Vector3(1, 0.2f, 1));
        off.GetComponent<BoxCollider>()!.Enabled = false;

        RaycastHit[] hits = PhysicsApi.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY, 20f);

        Assert.Equal(new[] { "Upper", "Lower", "Ground" }, hits.Select(x => x.Collider.SceneObject.Name));
        Assert.Equal(new[] { 6.5f, 8f, 10f }, hits.Select(x => MathF.Round(x.Distance, 3)));
        _ = lower;
    }
}
