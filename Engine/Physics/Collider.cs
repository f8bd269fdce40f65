using System.Numerics;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Engine.Physics.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A shape that takes part in physics. On an object with a <see cref="RigidBody"/> (its own or an ancestor's) it
/// moves with that body; otherwise it is static. A trigger reports overlaps instead of pushing. Enabling
/// registers it with the world's <see cref="PhysicsWorld"/>; disabling or destroying it ends its contacts.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;

    [Authored] private bool _isTrigger;
    [Authored] private Vector3 _center;

    private readonly List<Behaviour> _listeners = new(2);
    private int _listenerOwnVersion = -1, _listenerBodyVersion = -1, _listenerWorldVersion = -1;
    private RigidBody? _listenerBody;
    private int _listenerKinds;

    internal readonly int Id = Interlocked.Increment(ref _nextId);

    /// <summary>The world this collider is registered with; none while disabled.</summary>
    internal PhysicsWorld? System;

    internal RigidBodyShape? Shape;
    internal ProximityShape Proximity;
    internal BodyLink? Link;

    /// <summary>The static Jitter2 body of a collider without an engine body.</summary>
    internal JBody? OwnBody;

    internal int StaticIndex = -1;

    /// <summary>This collider's touching pairs, kept by the world's contact tracking.</summary>
    internal ContactPairs.Links CollisionPairs, TriggerPairs;
    internal long SyncedVersion = long.MinValue;
    internal Vector3 BuiltScale;

    /// <summary>Whether this collider reports overlaps instead of pushing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            System?.Rebuild(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value)
                return;
            _center = value;
            System?.Rebuild(this);
        }
    }

    /// <summary>The body this collider moves with; none for a static collider.</summary>
    public RigidBody? AttachedRigidBody { get; internal set; }

    /// <summary>Registered with the physics world (enabled on an active object).</summary>
    public bool IsRegistered => System is not null;

    protected internal sealed override void OnEnable() => SceneObject.World.GetSystem<PhysicsWorld>().Add(this);

    protected internal sealed override void OnDisable() => System?.Remove(this);

    /// <summary>Called by subclasses when a dimension changed.</summary>
    protected void DimensionsChanged() => System?.Rebuild(this);

    /// <summary>The Jitter2 shape in the collider's own frame (centre at the origin), for a world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>
    /// The point of this collider closest to <paramref name="position"/>; a position inside is returned as it is.
    /// A collider that is not registered answers from its transform as if it were.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        SupportPrimitives.Point query = SupportPrimitives.CreatePoint();
        JVector p = ToJ(position);
        Transform t = Transform;
        RigidBody? body = AttachedRigidBody;
        bool inPlace = body is null ? t.PoseVersion == SyncedVersion : body.Transform == t && t.PoseVersion == body.SyncedVersion;
        if (Shape is { RigidBody: not null } registered && inPlace)
        {
            // The registered shape stands where the transform is: ask it, without building a new one.
            bool apart = registered.Distance(query, JQuaternion.Identity, p, out _, out JVector onCollider, out _, out float gap);
            return apart && gap > 0 ? ToV(onCollider) : position;
        }
        return ClosestPointFromTransform(position, query, p);
    }

    private Vector3 ClosestPointFromTransform(Vector3 position, SupportPrimitives.Point point, JVector p)
    {
        Transform t = Transform;
        RigidBodyShape shape = CreateShape(Abs(t.LossyScale));
        Quaternion rotation = t.Rotation;
        Vector3 origin = t.TransformPoint(_center);
        JQuaternion jr = ToJ(rotation);
        JVector jo = ToJ(origin);
        bool separated = NarrowPhase.Distance(shape, point, jr, JQuaternion.Identity, jo, p,
            out JVector onShape, out _, out _, out float distance);
        return separated && distance > 0 ? ToV(onShape) : position;
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static float Positive(float v) => MathF.Max(v, 1e-4f);

    /// <summary>The behaviours that receive this collider's contacts: its object's and, for a child collider, the body object's.</summary>
    internal List<Behaviour> Listeners
    {
        get
        {
            RigidBody? body = AttachedRigidBody;
            SceneObject own = SceneObject;
            int worldVersion = own.World.ComponentsVersion;
            // While no component came or went anywhere in the world, the objects need not be asked.
            if (worldVersion == _listenerWorldVersion && body == _listenerBody)
                return _listeners;
            SceneObject? bodyObject = body is not null && body.SceneObject != own ? body.SceneObject : null;
            // Versions, not counts: a component removed and another added between steps leaves the count as it was.
            int ownVersion = own.ComponentsVersion;
            int bodyVersion = bodyObject?.ComponentsVersion ?? 0;
            if (ownVersion != _listenerOwnVersion || bodyVersion != _listenerBodyVersion || body != _listenerBody)
            {
                _listeners.Clear();
                _stayLayers = 0;
                _listenerKinds = ContactHooks.Collect(own, _listeners, ref _stayLayers);
                if (bodyObject is not null)
                    _listenerKinds |= ContactHooks.Collect(bodyObject, _listeners, ref _stayLayers);
                _listenerOwnVersion = ownVersion;
                _listenerBodyVersion = bodyVersion;
                _listenerBody = body;
            }
            _listenerWorldVersion = worldVersion;
            return _listeners;
        }
    }

    private int _listensStep = -1, _listensKinds, _stayLayers;

    /// <summary>
    /// The layers whose lasting contacts a stay hook of this collider's listeners is told of, as last gathered: current
    /// while no component came or went since (a step's contact hints are dropped then, and the listeners asked again).
    /// </summary>
    internal int HeardStayLayers => _stayLayers;

    /// <summary>The first receiver as last found, without looking again; for fetching ahead only.</summary>
    internal Behaviour? CachedReceiver => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>Whether any receiver has hooks of the given kinds (<see cref="ContactHooks"/>), checked once per step.</summary>
    internal bool Listens(int kinds, int step)
    {
        if (_listensStep != step)
        {
            _ = Listeners;
            _listensKinds = _listenerKinds;
            _listensStep = step;
        }
        return (_listensKinds & kinds) != 0;
    }
}
