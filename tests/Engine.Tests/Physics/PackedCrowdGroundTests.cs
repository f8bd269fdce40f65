using System.Numerics;
using Engine.Core;
using Engine.Physics;
using EngineHarness = Engine.Harness.Harness;

namespace Engine.Tests.Physics;

/// <summary>
/// A packed crowd pulled towards one anchor presses its members together far harder than their weight, so that
/// friction between neighbours holds some a hair above the ground; a still crowd also falls asleep now and then.
/// Each member standing on the ground still hears its ground contact in every step.
/// </summary>
public sealed class PackedCrowdGroundTests
{
    // Spacings below a member's width start the members overlapping, as the clones a gate makes on one spot.
    [Theory]
    [InlineData("sphere", 0f, 0.6f)]
    [InlineData("sphere", 5f, 0.6f)]
    [InlineData("sphere", 5f, 0.3f)]
    [InlineData("sphere", 0f, 0.4f)]
    [InlineData("capsule", 0f, 0.6f)]
    public void Every_member_of_a_packed_crowd_hears_its_ground_contact_in_every_step(string shape, float anchorSpeed, float spacing)
    {
        using var h = new EngineHarness();
        Scenery.Ground(size: 200f);
        var anchor = new SceneObject("Anchor");
        anchor.AddComponent<Runner>().Speed = anchorSpeed;
        var members = new List<Member>();
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject("Member " + i);
            o.Transform.Position = new Vector3(i % 10 - 4.5f, 0f, i / 10 - 4.5f) * spacing;
            if (shape == "sphere")
            {
                SphereCollider sphere = o.AddComponent<SphereCollider>();
                sphere.Radius = 0.25f;
                sphere.Center = new Vector3(0, 0.25f, 0);
            }
            else
            {
                CapsuleCollider capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.25f;
                capsule.Height = 1f;
                capsule.Center = new Vector3(0, 0.5f, 0);
            }
            o.AddComponent<RigidBody>().Constraints = RigidBodyConstraints.FreezeRotation;
            Member m = o.AddComponent<Member>();
            m.Anchor = anchor.Transform;
            members.Add(m);
        }

        h.Step(120);
        foreach (Member m in members)
            m.Missed.Clear();
        h.Step(300);

        // Packed tighter than they are wide, the solver may now and then lift a member onto the others' shoulders
        // (which one depends on the order it meets the pairs in); that member rightly leaves the ground. A few may,
        // never a heap, and every other member must hear its ground in every step.
        List<Member> lifted = members.Where(m => MathF.Abs(m.Transform.Position.Y) > 0.01f || m.GroundEvents.Contains("Exit")).ToList();
        Assert.True(lifted.Count <= 2, $"{lifted.Count} members left the ground: {string.Join(", ", lifted.Select(m => $"{m.SceneObject.Name} at y {m.Transform.Position.Y}"))}");
        Assert.All(members, m => Assert.True(m.Transform.Position.Y < 0.6f, $"{m.SceneObject.Name} climbed to y {m.Transform.Position.Y}"));
        foreach (Member m in members.Except(lifted))
        {
            Assert.True(m.Missed.Count == 0, $"{m.SceneObject.Name} heard no ground contact in {m.Missed.Count} steps from {m.Missed.FirstOrDefault()} at y {m.Transform.Position.Y}");
            Assert.Equal(new[] { "Enter" }, m.GroundEvents.Take(1));
            Assert.All(m.GroundEvents.Skip(1), e => Assert.Equal("Stay", e));
        }
        Assert.Empty(h.LogLines.Lines);
    }

    private sealed class Runner : Behaviour
    {
        public float Speed;

        protected internal override void OnPhysicsTick() => Transform.Position += new Vector3(0, 0, Speed * Time.DeltaTime);
    }

    /// <summary>The character's pull and ground check, noting each step in which no ground contact came.</summary>
    private sealed class Member : Behaviour
    {
        public Transform Anchor = null!;
        public readonly List<int> Missed = new();
        public readonly List<string> GroundEvents = new();
        private RigidBody _body = null!;
        private bool _grounded;
        private int _steps;

        protected internal override void OnInit() => _body = GetComponent<RigidBody>()!;

        protected internal override void OnPhysicsTick()
        {
            if (_steps++ > 0 && !_grounded)
                Missed.Add(_steps - 1);
            _grounded = false;
            if (_body.IsSleeping())
                _body.WakeUp();
            _body.Velocity = new Vector3(0f, _body.Velocity.Y, 0f);
            _body.AngularVelocity = Vector3.Zero;
            Vector3 target = Anchor.Position;
            target.Y = Transform.Position.Y;
            _body.MoveTowardsThroughVelocity(target, Time.DeltaTime * 2.5f);
        }

        protected internal override void OnCollisionEnter(Collision collision) => Check(collision, "Enter");

        protected internal override void OnCollisionStay(Collision collision) => Check(collision, "Stay");

        protected internal override void OnCollisionExit(Collision collision) => Check(collision, "Exit");

        private void Check(Collision collision, string kind)
        {
            if (collision.SceneObject.Layer != Scenery.GroundLayer)
                return;
            GroundEvents.Add(kind);
            if (kind != "Exit" && collision.ContactCount > 0 && Vector3.Dot(collision.GetContact(0).Normal, Vector3.UnitY) >= 0.75f)
                _grounded = true;
        }
    }
}
