using System.Numerics;
using Engine.Core;
using Engine.Physics;
using JBody = Jitter2.Dynamics.RigidBody;
using EngineHarness = Engine.Harness.Harness;

namespace Engine.Tests.Physics;

/// <summary>
/// A world big enough for the bodies' sync and write-back to run in slices on the worker threads: a turning crowd
/// under a running root, beside bodies each slice must leave to the stepping thread.
/// </summary>
public sealed class SlicedPassTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_body_stands_where_the_step_left_it_and_the_crowd_follows_its_root(bool sliced)
    {
        using var h = new EngineHarness();
        PhysicsWorld physics = h.World.GetSystem<PhysicsWorld>();
        physics.SlicedPasses = sliced;
        Scenery.Ground(size: 400f);
        var root = new SceneObject("Crowd");
        root.AddComponent<Runner>();
        var members = new List<RigidBody>();
        int side = (int)MathF.Ceiling(MathF.Sqrt(PhysicsWorld.SlicedPassesFrom));
        for (int i = 0; i < side * side; i++)
            members.Add(Member(root.Transform, new Vector3(i % side - side / 2f, 0f, i / side - side / 2f) * 0.55f));

        // Free bodies at the root, one of them resting apart until it falls asleep; from halfway on, bodies the slices
        // leave to the stepping thread: one that turns, one kinematic under the root and one under another member.
        RigidBody loose = Free("Loose", new Vector3(-60f, 0.5f, 0f));
        RigidBody sleeper = Free("Sleeper", new Vector3(-60f, 0.5f, 40f));
        loose.Velocity = new Vector3(0f, 0f, 2f);
        var all = new List<RigidBody>(members) { loose, sleeper };
        RigidBody? turning = null;

        bool slept = false;
        for (int step = 0; step < 180; step++)
        {
            if (step == 90)
            {
                turning = Scenery.Ball("Turning", new Vector3(60f, 0.5f, 0f)).GetComponent<RigidBody>()!;
                turning.AngularVelocity = new Vector3(0f, 0f, 3f);
                RigidBody carried = Member(root.Transform, new Vector3(0f, 3f, 0f));
                carried.IsKinematic = true;
                all.AddRange(new[] { turning, carried, Member(members[0].Transform, new Vector3(0f, 0.6f, 0f)) });
                // Carried along and pulled, the crowd keeps up with its root.
                Vector3 mean = members.Aggregate(Vector3.Zero, (sum, m) => sum + m.Transform.Position) / members.Count;
                Assert.True(MathF.Abs(mean.Z - root.Transform.Position.Z) < 0.5f, $"the crowd's middle {mean} behind its root {root.Transform.Position}");
            }
            if (step == 120)
                members[1].Transform.Position = new Vector3(30f, 0f, 30f); // a teleport by code
            if (step == 150)
                sleeper.WakeUp();
            h.Step();
            slept |= sleeper.IsSleeping();
            // Read straight after the step, before anything else moves.
            foreach (RigidBody b in all)
            {
                JBody body = b.Body!;
                Assert.True(Vector3.Distance(b.Transform.Position, JitterMath.ToV(body.Position)) < 1e-4f,
                    $"{b.SceneObject.Name} at {b.Transform.Position} after step {step}, its body at {JitterMath.ToV(body.Position)}");
                if (b == turning)
                    Assert.True(MathF.Abs(Quaternion.Dot(b.Transform.Rotation, JitterMath.ToQ(body.Orientation))) > 0.99999f);
            }
            if (step == 120)
                Assert.True(Vector3.Distance(members[1].Transform.Position, root.Transform.Position) > 30f); // went, not pulled back
        }

        Assert.True(slept);
        Assert.False(sleeper.IsSleeping());
        Vector3 centre = root.Transform.Position;
        Assert.Equal(15f, centre.Z, 1);
        int near = members.Count(m => Vector2.Distance(new Vector2(m.Transform.Position.X, m.Transform.Position.Z), new Vector2(centre.X, centre.Z)) < 20f);
        Assert.True(near >= members.Count - 1, $"{members.Count - near} members left behind");
        Assert.InRange(all[^2].Transform.Position.Y, 2.9f, 3.1f); // the kinematic one, carried
        Assert.Empty(h.LogLines.Lines);
    }

    private static RigidBody Free(string name, Vector3 position)
    {
        RigidBody body = Scenery.Ball(name, position).GetComponent<RigidBody>()!;
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        return body;
    }

    private static RigidBody Member(Transform parent, Vector3 local)
    {
        var o = new SceneObject("Member");
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = local;
        SphereCollider c = o.AddComponent<SphereCollider>();
        c.Radius = 0.25f;
        c.Center = new Vector3(0, 0.25f, 0);
        RigidBody body = o.AddComponent<RigidBody>();
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        o.AddComponent<Pull>();
        return body;
    }

    // Runs and turns, so the members' parent moves in every step.
    private sealed class Runner : Behaviour
    {
        protected internal override void OnPhysicsTick()
        {
            Transform.Position += new Vector3(0, 0, 5f * Time.DeltaTime);
            Transform.Rotation = Rotation.Euler(0f, 20f * MathF.Sin(Time.TimeSinceStart), 0f);
        }
    }

    private sealed class Pull : Behaviour
    {
        private RigidBody _body = null!;

        protected internal override void OnInit() => _body = GetComponent<RigidBody>()!;

        protected internal override void OnPhysicsTick()
        {
            if (_body.IsKinematic)
                return;
            _body.Velocity = new Vector3(0f, _body.Velocity.Y, 0f);
            Vector3 target = Transform.Parent!.Position;
            target.Y = Transform.Position.Y;
            _body.MoveTowardsThroughVelocity(target, Time.DeltaTime * 2.5f);
        }
    }
}
