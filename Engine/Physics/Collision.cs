using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A physical contact reported to behaviours: the other collider, its body and object, the contact points
/// (normals point towards the receiver) and the relative velocity. The engine reuses one instance for every
/// callback, so copy what you need to keep beyond the hook.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = new(4);

    /// <summary>The collider that was touched (not the receiver's own).</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The receiver's own collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The body of the other collider, none for a static one.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other side's contact point relative to the receiver's, at the step.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => _contacts.Count;

    /// <summary>The contact points of this step; the list is reused by the next callback.</summary>
    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public ContactPoint GetContact(int index) => _contacts[index];

    /// <summary>Copies the contact points into <paramref name="results"/>; returns how many there were.</summary>
    public int GetContacts(List<ContactPoint> results)
    {
        results.Clear();
        results.AddRange(_contacts);
        return _contacts.Count;
    }

    internal void Reset(Collider self, Collider other, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        _contacts.Clear();
    }

    internal void Add(in ContactPoint point) => _contacts.Add(point);
}
