/*
 * Simulates 24 dynamic bodies parented to a root that moves by its transform, then checks that
 * they kept up, stayed grounded and turned to face along the root. Runner moves the root each
 * physics tick, which carries the children; Member then steers its own body towards the root
 * through velocity. Contact hooks count ground contacts for the final assertions.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using EngineHarness = Engine.Harness.Harness;

namespace Engine.Tests.Physics;

/// <summary>Members parented to a moving root, carried by it and pulled towards it, as a running crowd does.</summary>
public sealed class CrowdPhysicsTests
{
    [Fact]
    public void Members_carried_and_pulled_by_a_running_root_stay_on_the_ground_around_it()
    {
        using var h = new EngineHarness();
        Scenery.Ground(size: 400f);
        var root = new SceneObject("Crowd");
        root.AddComponent<Runner>();
        var members = new List<Member>();
        for (int i = 0; i < 24; i++)
        {
            var o = new SceneObject("Member " + i);
            o.Transform.SetParent(root.Transform, keepWorld: false);
            // Integer division makes four rows of six: member 0 starts at (-2, 0, -1.2) and member
            // 23 at (2, 0, 1.2).
            o.Transform.LocalPosition = new Vector3(i % 6 - 2.5f, 0f, i / 6 - 1.5f) * 0.8f;
            o.Transform.LocalRotation = Rotation.Euler(0, 40, 0);
            SphereCollider c = o.AddComponent<SphereCollider>();
            c.Radius = 0.25f;
            // Raised by its radius, the sphere has its lowest point at the member's origin, so
            // position Y reads as foot height.
            c.Center = new Vector3(0, 0.25f, 0);
            o.AddComponent<RigidBody>().Constraints = RigidBodyConstraints.FreezeRotation;
            members.Add(o.AddComponent<Member>());
        }

        h.StepSeconds(3f);

        Vector3 centre = root.Transform.Position;
        // 5 units per second for 3 seconds.
        Assert.Equal(15f, centre.Z, 1);
        foreach (Member m in members)
        {
            Vector3 p = m.Transform.Position;
            Assert.InRange(p.Y, -0.05f, 0.6f);
            Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z)), 0f, 2.5f);
            Assert.True(m.GroundContacts > 150); // a ground contact in (nearly) every step while running
            // A second enter would mean that ground contact broke and began again.
            Assert.Equal(1, m.GroundEnters);
            // The 40 degree starting yaw gives a dot of about 0.94; passing needs roughly 5
            // degrees or less.
            Assert.True(Quaternion.Dot(m.Transform.LocalRotation, Quaternion.Identity) > 0.999f);
        }
        Assert.Empty(h.LogLines.Lines);
    }

    private sealed class Runner : Behaviour
    {
        protected internal override void OnPhysicsTick() => Transform.Position += new Vector3(0, 0, 5f * Time.DeltaTime);
    }

    private sealed class Member : Behaviour
    {
        public int GroundContacts;
        private RigidBody _body = null!;

        protected internal override void OnInit() => _body = GetComponent<RigidBody>()!;

        protected internal override void OnPhysicsTick()
        {
            if (_body.IsSleeping())
                _body.WakeUp();
            // Drops last tick's sideways speed but keeps the vertical part, so falling is not
            // cancelled.
            _body.Velocity = new Vector3(0f, _body.Velocity.Y, 0f);
            _body.AngularVelocity = Vector3.Zero;
            Vector3 target = Transform.Parent!.Position;
            // Aiming at the member's own height keeps the pull horizontal.
            target.Y = Transform.Position.Y;
            _body.MoveTowardsThroughVelocity(target, Time.DeltaTime * 2.5f);
            Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, Quaternion.Identity, Time.DeltaTime * 10f);
        }

        public int GroundEnters;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            if (collision.SceneObject.Layer == Scenery.GroundLayer)
                GroundEnters++;
        }

        protected internal override void OnCollisionStay(Collision collision)
        {
            // The count is tested before contact 0 is read. A dot of 0.75 accepts normals within
            // about 41 degrees of straight up.
            if (collision.SceneObject.Layer == Scenery.GroundLayer && collision.ContactCount > 0
                && Vector3.Dot(collision.GetContact(0).Normal, Vector3.UnitY) >= 0.75f)
                GroundContacts++;
        }
    }
}
