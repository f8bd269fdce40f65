using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Animation;

/// <summary>
/// Holds a ragdoll part to its parent part while both are simulated: in each physics step it pushes the part's
/// pivot (its own origin) and the matching point of the parent body towards each other with equal and
/// opposite impulses, so the limbs swing about their joints instead of scattering. It does nothing while the
/// part is kinematic (animated).
/// </summary>
public sealed class RagdollJoint : Behaviour
{
    [Authored] private RigidBody? _connectedBody;
    [Authored] private float _stiffness = 0.3f;
    [Authored] private float _damping = 0.6f;

    private RigidBody? _body;
    private Vector3 _anchorInParent;
    private bool _anchored;

    /// <summary>The parent part; by default the nearest body above this one.</summary>
    public RigidBody? ConnectedBody => _connectedBody;

    protected internal override void OnInit()
    {
        _body = GetComponent<RigidBody>();
        _connectedBody ??= Transform.Parent?.SceneObject.GetComponentInParent<RigidBody>(true);
    }

    protected internal override void OnPhysicsTick()
    {
        if (_body is null || _connectedBody is null || !_connectedBody.IsActiveAndEnabled)
            return;
        if (_body.IsKinematic)
        {
            _anchored = false;
            return;
        }
        RigidBody parent = _connectedBody;
        if (!_anchored)
        {
            // The pose the animation left is the joint's rest: remember where the pivot sits on the parent.
            _anchorInParent = Vector3.Transform(_body.Position - parent.Position, Quaternion.Inverse(parent.Rotation));
            _anchored = true;
        }
        Vector3 a = _body.Position;
        Vector3 b = parent.Position + Vector3.Transform(_anchorInParent, parent.Rotation);
        Vector3 va = _body.Velocity;
        Vector3 vb = parent.Velocity + Vector3.Cross(parent.AngularVelocity, b - parent.Position);
        float dt = Core.Time.FixedDeltaTime;
        float mass = parent.IsKinematic ? _body.Mass : _body.Mass * parent.Mass / (_body.Mass + parent.Mass);
        Vector3 impulse = mass * ((b - a) * (_stiffness / dt) + (vb - va) * _damping);
        _body.AddForceAtPosition(impulse, a, ForceMode.Impulse);
        if (!parent.IsKinematic)
            parent.AddForceAtPosition(-impulse, b, ForceMode.Impulse);
    }
}
