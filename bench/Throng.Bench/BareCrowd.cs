using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Throng.Bench;

/// <summary>
/// Crowd members straight on Jitter2, the yardstick the engine is measured against: sphere or capsule bodies with
/// frozen rotation on one static ground box, each step pulled towards an anchor as the character
/// does (horizontal velocity replaced by a fraction step × 2.5 of the way to the anchor, taken out again after
/// the step as far as the contacts left it).
/// </summary>
internal sealed class BareCrowd : IDisposable
{
    public const float FixedStep = 1f / 60f;
    public const float Radius = 0.25f, Height = 1f;

    private readonly JWorld _world = new();
    private readonly JBody[] _bodies;
    private readonly JVector[] _added;
    private readonly bool _threads;
    private readonly float _pullHeight;
    private Vector3 _parentPosition;
    private Quaternion _parentRotation = Quaternion.Identity;
    private bool _hasParent;

    /// <param name="start">Each member's feet.</param>
    /// <param name="ground">The ground box's size; its top is at height 0, centred on the origin.</param>
    /// <param name="angularDrag">Per second, as a body's angular drag is authored.</param>
    /// <param name="pullHeight">
    /// Only members whose feet are at most this high are pulled, as a character is only pulled while it stands on
    /// the ground; every member when none.
    /// </param>
    public BareCrowd(IReadOnlyList<Vector3> start, Vector3 ground, bool threads, bool capsules = false, float radius = Radius, float mass = 1f, float angularDrag = 0.05f, float pullHeight = float.PositiveInfinity)
    {
        _threads = threads;
        _pullHeight = pullHeight;
        JBody floor = _world.CreateRigidBody();
        floor.AddShape(new BoxShape(new JVector(ground.X, ground.Y, ground.Z)));
        floor.Position = new JVector(0f, -ground.Y / 2f, 0f);
        floor.MotionType = MotionType.Static;

        _bodies = new JBody[start.Count];
        _added = new JVector[start.Count];
        float angular = angularDrag * FixedStep / (1f + angularDrag * FixedStep);
        for (int i = 0; i < start.Count; i++)
        {
            JBody b = _world.CreateRigidBody();
            RigidBodyShape shape = capsules
                ? new TransformedShape(new CapsuleShape(radius, Height - 2 * radius), new JVector(0, Height / 2f, 0))
                : new TransformedShape(new SphereShape(radius), new JVector(0, radius, 0));
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(mass);
            b.Position = new JVector(start[i].X, start[i].Y, start[i].Z);
            b.AllowedMotion = MotionAxes.Linear;
            b.Damping = (0f, angular);
            _bodies[i] = b;
        }
    }

    public int Count => _bodies.Length;

    /// <summary>Candidate pairs Jitter2's broad phase keeps, to compare with the engine's.</summary>
    public int BroadPhasePairCount => _world.DynamicTree.HashSetInfo.Count;

    /// <summary>One step with every member pulled towards <paramref name="anchor"/>.</summary>
    public void Step(Vector3 anchor) => Step(anchor, carried: false, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// One step with every member also carried along by its parent's move since the last step, as members under a
    /// moving crowd root are, then pulled from there towards <paramref name="anchor"/>; both through the velocity.
    /// </summary>
    public void Step(Vector3 anchor, Vector3 parentPosition, Quaternion parentRotation) =>
        Step(anchor, carried: true, parentPosition, parentRotation);

    private void Step(Vector3 anchor, bool carried, Vector3 parentPosition, Quaternion parentRotation)
    {
        float fraction = FixedStep * 2.5f;
        Vector3 from = _hasParent ? _parentPosition : parentPosition;
        Quaternion turn = _hasParent ? parentRotation * Quaternion.Inverse(_parentRotation) : Quaternion.Identity;
        for (int k = 0; k < _bodies.Length; k++)
        {
            JBody b = _bodies[k];
            if (!b.IsActive)
                b.SetActivationState(true);
            var p = new Vector3(b.Position.X, b.Position.Y, b.Position.Z);
            Vector3 at = carried ? parentPosition + Vector3.Transform(p - from, turn) : p;
            Vector3 pull = p.Y <= _pullHeight ? new Vector3(anchor.X - at.X, 0f, anchor.Z - at.Z) * fraction : Vector3.Zero;
            Vector3 u = (at - p + pull) / FixedStep;
            _added[k] = new JVector(u.X, u.Y, u.Z);
            b.Velocity = new JVector(u.X, b.Velocity.Y + u.Y, u.Z);
            b.AngularVelocity = JVector.Zero;
        }
        _parentPosition = parentPosition;
        _parentRotation = parentRotation;
        _hasParent = carried;
        _world.Step(FixedStep, _threads);
        for (int k = 0; k < _bodies.Length; k++)
        {
            JBody b = _bodies[k];
            JVector v = b.Velocity, u = _added[k];
            float uu = u.X * u.X + u.Y * u.Y + u.Z * u.Z;
            if (uu <= 0f)
                continue;
            float share = Math.Clamp((v.X * u.X + v.Y * u.Y + v.Z * u.Z) / uu, 0f, 1f);
            b.Velocity = new JVector(v.X - u.X * share, v.Y - u.Y * share, v.Z - u.Z * share);
        }
    }

    /// <summary>Each member's feet now.</summary>
    public Vector3[] Positions() => _bodies.Select(b => new Vector3(b.Position.X, b.Position.Y, b.Position.Z)).ToArray();

    public void Dispose() => _world.Dispose();
}
