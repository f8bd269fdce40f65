using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace _Game.Scripts.Source.Character;

/// <summary>Switches a figure between its animation (own body and colliders) and ragdoll physics (the bodies and colliders below the ragdoll root).</summary>
public sealed class RagdollController : Behaviour
{
    private RigidBody? _rigidbody;
    private readonly List<Collider> _colliders = new();
    [Authored] private Animator? _animator;
    [Authored] private Transform? _ragdollRoot;

    protected override void OnInit()
    {
        _rigidbody = GetComponent<RigidBody>();
        SceneObject.GetComponents(_colliders);
        EnableRagdoll(false);
    }

    public void EnableRagdoll(bool isRagdoll)
    {
        if (_animator is not null)
            _animator.Enabled = !isRagdoll;
        if (isRagdoll)
        {
            if (_rigidbody is not null)
                _rigidbody.IsKinematic = true;
            foreach (Collider collider in _colliders)
                collider.Enabled = false;
        }
        if (_ragdollRoot is null)
            return;
        foreach (RigidBody body in _ragdollRoot.SceneObject.GetComponentsInChildren<RigidBody>(includeInactive: true))
            body.IsKinematic = !isRagdoll;
        foreach (Collider collider in _ragdollRoot.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
            collider.Enabled = isRagdoll;
    }

    /// <summary>An impulse on the ragdoll root's own body; nothing when the root has none.</summary>
    public void AddForce(Vector3 force) => _ragdollRoot?.SceneObject.GetComponent<RigidBody>()?.AddForce(force, ForceMode.Impulse);
}
