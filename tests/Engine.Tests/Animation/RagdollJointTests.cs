/*
 * Steps a physics world around a shoulder and an arm to check who controls a jointed limb. Both
 * tests build the pair through Arm, advance the harness and read the limb's position back. A
 * simulated limb must stay near its joint, while a kinematic one must stay where its transform was
 * put.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Animation;

public sealed class RagdollJointTests : IDisposable
{
    private readonly Harness.Harness _h = new();

    public void Dispose() => _h.Dispose();

    private static (RigidBody Parent, RigidBody Limb) Arm(bool limbKinematic)
    {
        var shoulder = new SceneObject("Shoulder");
        shoulder.Transform.Position = new Vector3(0f, 3f, 0f);
        RigidBody parent = shoulder.AddComponent<RigidBody>();
        parent.IsKinematic = true;
        var arm = new SceneObject("Arm");
        // The arm stays inactive while it is parented, placed and given its body, collider and
        // joint, so activation meets a complete limb.
        arm.SetActive(false);
        arm.Transform.SetParent(shoulder.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        RigidBody limb = arm.AddComponent<RigidBody>();
        limb.IsKinematic = limbKinematic;
        arm.AddComponent<CapsuleCollider>();
        arm.AddComponent<RagdollJoint>();
        arm.SetActive(true);
        return (parent, limb);
    }

    [Fact]
    public void A_simulated_limb_hangs_from_its_joint_instead_of_falling_away()
    {
        (RigidBody parent, RigidBody limb) = Arm(limbKinematic: false);
        _h.StepSeconds(2f);
        Vector3 anchor = parent.Position + new Vector3(0.3f, 0f, 0f);
        Assert.True(Vector3.Distance(limb.Position, anchor) < 0.15f, $"pivot drifted to {limb.Position}");
    }

    [Fact]
    public void A_kinematic_limb_is_left_to_the_animation()
    {
        (_, RigidBody limb) = Arm(limbKinematic: true);
        limb.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        _h.StepSeconds(0.5f);
        // Shoulder (0, 3, 0) plus local (1, 0, 0) gives (1, 3, 0); exact equality shows that
        // neither gravity nor the joint pulled the limb.
        Assert.Equal(new Vector3(1f, 3f, 0f), limb.Transform.Position);
    }
}
