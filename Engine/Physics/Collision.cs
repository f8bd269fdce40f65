using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A physical contact reported to behaviours: the other collider, its body and object, the contact points
/// (normals point from the other collider towards the receiver, see <see cref="ContactPoint"/>) and the relative
/// velocity. A pair touches from the step its shapes meet until they part (a body and a static collider: from
/// and to the world's <see cref="PhysicsWorld.ContactOffset"/>): collision-enter once, collision-stay in every
/// step between, the step its bodies fall asleep included, and collision-exit once. The engine reuses one
/// instance for every callback, so copy what you need to keep beyond the hook.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = new(4);
    private List<ContactSample>? _samples;
    private int _start, _count;
    private bool _flip, _listed;

    /// <summary>The collider that was touched (not the receiver's own).</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The receiver's own collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The body of the other collider, none for a static one.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Linear velocity of the other body relative to the receiver's, after the step.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => _count;

    /// <summary>The contact points of this step, as a list built on first use; reused by the next callback.</summary>
    public IReadOnlyList<ContactPoint> Contacts
    {
        get
        {
            if (!_listed)
            {
                _contacts.Clear();
                for (int i = 0; i < _count; i++)
                    _contacts.Add(GetContact(i));
                _listed = true;
            }
            return _contacts;
        }
    }

    /// <summary>One contact point, built on the spot: no list, no allocation.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"the collision has {_count} contact points");
        ContactSample s = _samples![_start + index];
        if (!_flip)
            return new ContactPoint(s.Point, s.Normal, s.Separation, ThisCollider, Collider);
        // The sample stands on the first collider's surface; the second's lies the separation back along the normal.
        return new ContactPoint(s.Point - s.Normal * s.Separation, -s.Normal, s.Separation, ThisCollider, Collider);
    }

    /// <summary>Copies the contact points into <paramref name="results"/>; returns how many there were.</summary>
    public int GetContacts(List<ContactPoint> results)
    {
        results.Clear();
        for (int i = 0; i < _count; i++)
            results.Add(GetContact(i));
        return _count;
    }

    internal void Reset(Collider self, Collider other, Vector3 relativeVelocity, List<ContactSample>? samples, int start, int count, bool flip)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        _samples = samples;
        _start = start;
        _count = samples is null ? 0 : count;
        _flip = flip;
        _listed = false;
    }
}
