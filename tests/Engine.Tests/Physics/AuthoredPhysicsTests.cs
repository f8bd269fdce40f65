/*
 * Checks that physics set up from a JSON template, or changed through a transform, reaches the
 * simulation. One test instantiates a template and reads the settings back after stepping. The
 * other turns a body by code and uses raycasts to see where its shape really lies.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using EngineHarness = Engine.Harness.Harness;

namespace Engine.Tests.Physics;

public sealed class AuthoredPhysicsTests
{
    /// <summary>
    /// The capsule is 1 high and centred at 0.5, so its bottom lies at the object's origin. The
    /// Sensor child has a collider but no body, so it must attach to the body of its parent.
    /// </summary>
    private const string Figure = """
        {
          "name": "Figure", "layer": 9, "position": [0, 2, 0],
          "components": [
            { "$type": "CapsuleCollider", "_radius": 0.25, "_height": 1.0, "_center": [0, 0.5, 0] },
            { "$type": "RigidBody", "_mass": 2.5, "_constraints": "FreezeRotation" }
          ],
          "children": [
            { "name": "Sensor", "components": [ { "$type": "SphereCollider", "_isTrigger": true, "_radius": 0.8 } ] }
          ]
        }
        """;

    [Fact]
    public void A_template_configures_its_body_and_colliders_before_they_join_the_world()
    {
        using var h = new EngineHarness();
        Scenery.Ground();
        SceneObject figure = Templates.FromJson("Figure", Figure).Instantiate();
        RigidBody body = figure.GetComponent<RigidBody>()!;
        CapsuleCollider capsule = figure.GetComponent<CapsuleCollider>()!;
        SphereCollider sensor = figure.Transform.Find("Sensor")!.SceneObject.GetComponent<SphereCollider>()!;

        h.Step(90);

        Assert.Equal(2.5f, body.Mass);
        Assert.Equal(RigidBodyConstraints.FreezeRotation, body.Constraints);
        Assert.Equal(new Vector3(0, 0.5f, 0), capsule.Center);
        Assert.True(sensor.IsTrigger);
        Assert.Same(body, sensor.AttachedRigidBody);
        Assert.InRange(figure.Transform.Position.Y, -0.05f, 0.05f); // the capsule's bottom rests on the ground
        Assert.Equal(Quaternion.Identity, figure.Transform.Rotation);
    }

    [Fact]
    public void A_rotation_set_by_code_on_a_body_with_frozen_rotation_turns_its_shape()
    {
        using var h = new EngineHarness();
        SceneObject box = Scenery.Box("Box", Vector3.Zero, new Vector3(4, 1, 1));
        RigidBody body = box.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        h.Step();
        // The box reaches from -2 to 2 along x, so a ray down at x = 1.5 hits. After the quarter
        // turn it reaches only from -0.5 to 0.5 there, and the long side lies along z, so the ray
        // at z = 1.5 hits instead.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, 10f));
        box.Transform.Rotation = Rotation.Euler(0, 90, 0);
        h.Step();
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, 10f));
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 5, 1.5f), -Vector3.UnitY, 10f));
    }
}
