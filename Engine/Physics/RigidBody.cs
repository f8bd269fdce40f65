using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics;
using static Engine.Physics.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A simulated body. Its colliders are those on its object and on descendants without a body of their own.
/// The transform follows the body after every physics step; moving the transform by code teleports the body,
/// except that a move inherited from a moving parent is carried out through the velocity of the next step
/// (the same displacement, resolved against contacts). <see cref="MoveTowardsThroughVelocity"/> does the same
/// for pulls made by code.
/// </summary>
public sealed class RigidBody : Behaviour
{
    // A body's mass must be positive and its drags must slow it, or the solver is handed a body it refuses.
    [Authored, AuthoredRange(1e-3, 1e6)] private float _mass = 1f;
    [Authored, AuthoredRange(0, 1e6)] private float _drag;
    [Authored, AuthoredRange(0, 1e6)] private float _angularDrag = 0.05f;
    [Authored] private bool _useGravity = true;
    [Authored] private bool _isKinematic;
    [Authored] private RigidBodyConstraints _constraints;

    internal PhysicsWorld? System;
    internal JBody? Body;
    internal BodyLink? Link;
    internal int BodyIndex = -1;

    // The pose last written to or read from the transform, to tell moves by code from the body's own.
    internal long SyncedVersion = long.MinValue;
    internal Vector3 WrittenLocalPosition;
    internal Quaternion WrittenLocalRotation = Quaternion.Identity;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation = Quaternion.Identity;
    internal Transform? WrittenParent;
    internal Vector3 BuiltScale;

    /// <summary>The last physics step after which the body was awake.</summary>
    internal int AwakeStep = -1;

    /// <summary>Touching pairs of this body's colliders with static colliders.</summary>
    internal int StaticPairs;

    // How far the static colliders were at least when the body last searched for them, and from where.
    internal float Clearance;
    internal float ClearanceReach;
    internal Vector3 ClearanceAt;
    internal Quaternion ClearanceTurn;
    internal int ClearanceVersion = -1;

    internal Vector3 PendingDisplacement;
    internal Vector3 StepVelocity;
    private bool _wakeRequested;

    // Values kept while the body is not registered.
    private Vector3 _velocity, _angularVelocity;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), "a body's mass must be positive");
            _mass = value;
            System?.ApplyMass(this);
        }
    }

    /// <summary>Linear drag per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); System?.ApplySettings(this); }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); System?.ApplySettings(this); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; System?.ApplySettings(this); }
    }

    /// <summary>
    /// A kinematic body is moved only by code: nothing pushes it, it pushes dynamic bodies. It may be switched
    /// either way at any time: made kinematic it stops where it is; made dynamic it is simulated from the next
    /// step, and forces and impulses added at once already count for that step.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (value)
            {
                Velocity = Vector3.Zero;
                AngularVelocity = Vector3.Zero;
            }
            System?.ApplyMotionType(this);
        }
    }

    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; System?.ApplySettings(this); }
    }

    /// <summary>Whether no rotation at all is simulated (all three rotation axes frozen).</summary>
    internal bool RotationFrozen => (_constraints & RigidBodyConstraints.FreezeRotation) == RigidBodyConstraints.FreezeRotation;

    public Vector3 Velocity
    {
        get => Body is { } b ? ToV(b.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } b && !_isKinematic)
            {
                b.Velocity = ToJ(value);
                if (value != Vector3.Zero)
                    WakeUp();
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? ToV(b.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } b && !_isKinematic)
            {
                b.AngularVelocity = ToJ(value);
                if (value != Vector3.Zero)
                    WakeUp();
            }
        }
    }

    /// <summary>The body's position as the simulation sees it (the transform's after each step).</summary>
    public Vector3 Position => Body is { } b ? ToV(b.Position) : Transform.Position;

    public Quaternion Rotation => Body is { } b ? ToQ(b.Orientation) : Transform.Rotation;

    public bool IsSleeping() => Body is { } b && !b.IsActive && !_wakeRequested;

    /// <summary>
    /// Whether the simulation has the body and keeps it awake now. Setting the velocities of such a body, or moving it
    /// through them, touches only the body: passes over a crowd's members on worker threads may do it.
    /// </summary>
    public bool IsAwake => Body is { IsActive: true };

    public void WakeUp()
    {
        if (Body is not { } b || b.IsActive)
            return;
        b.SetActivationState(true);
        _wakeRequested = true;
    }

    public void Sleep()
    {
        _wakeRequested = false;
        Body?.SetActivationState(false);
    }

    internal void ClearWakeRequest() => _wakeRequested = false;

    /// <summary>Applies a force, acceleration, impulse or velocity change at the centre of the body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || _isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                b.AddForce(ToJ(force), true);
                break;
            case ForceMode.Acceleration:
                b.AddForce(ToJ(force * b.Mass), true);
                break;
            case ForceMode.Impulse:
                b.ApplyImpulse(ToJ(force), true);
                break;
            case ForceMode.VelocityChange:
                b.Velocity = ToJ(ToV(b.Velocity) + force);
                WakeUp();
                break;
        }
        _wakeRequested = true;
    }

    /// <summary>Applies a force or an impulse at a world position, which may also turn the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || _isKinematic)
            return;
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange)
            b.ApplyImpulse(ToJ(mode == ForceMode.VelocityChange ? force * b.Mass : force), ToJ(position), true);
        else
            b.AddForce(ToJ(mode == ForceMode.Acceleration ? force * b.Mass : force), ToJ(position), true);
        _wakeRequested = true;
    }

    public void AddTorque(Vector3 torque)
    {
        if (Body is not { } b || _isKinematic)
            return;
        b.Torque = ToJ(ToV(b.Torque) + torque);
        WakeUp();
    }

    /// <summary>
    /// Moves the body by <paramref name="delta"/> during the next step through its velocity: the same
    /// displacement as setting the position in free space, but stopped by contacts and far cheaper than
    /// teleporting. Several calls before a step add up. The added velocity is taken out again after the step.
    /// </summary>
    public void SetDisplacementForStep(Vector3 delta)
    {
        PendingDisplacement += delta;
        if (delta != Vector3.Zero)
            WakeUp();
    }

    /// <summary>
    /// Moves the body <paramref name="fraction"/> of the way from its transform's position towards
    /// <paramref name="target"/> during the next step (see <see cref="SetDisplacementForStep"/>).
    /// </summary>
    public void MoveTowardsThroughVelocity(Vector3 target, float fraction) =>
        SetDisplacementForStep((target - CurrentPosition) * fraction);

    /// <summary>Moves the body to <paramref name="position"/> during the next step, through its velocity.</summary>
    public void MovePosition(Vector3 position) => SetDisplacementForStep(position - CurrentPosition);

    // The transform's position, without rebuilding its matrix when nothing moved it since the last step.
    private Vector3 CurrentPosition => Body is not null && Transform.PoseVersion == SyncedVersion ? WrittenPosition : Transform.Position;

    protected internal override void OnEnable() => SceneObject.World.GetSystem<PhysicsWorld>().Add(this);

    protected internal override void OnDisable() => System?.Remove(this);

    /// <summary>Gives a new Jitter2 body the velocities set while the body was not registered.</summary>
    internal void ApplyStoredVelocities()
    {
        if (Body is not { } b || _isKinematic)
            return;
        if (_velocity != Vector3.Zero)
            b.Velocity = ToJ(_velocity);
        if (_angularVelocity != Vector3.Zero)
            b.AngularVelocity = ToJ(_angularVelocity);
    }

    // A body that leaves the world (disabled, or its object pooled) comes back at rest.
    internal void ForgetVelocities()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        PendingDisplacement = Vector3.Zero;
    }

    internal Vector3 WithoutFrozenAxes(Vector3 v)
    {
        RigidBodyConstraints c = _constraints;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    internal MotionAxes AllowedMotion
    {
        get
        {
            MotionAxes axes = MotionAxes.All;
            RigidBodyConstraints c = _constraints;
            if ((c & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
            if ((c & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
            if ((c & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
            if ((c & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
            if ((c & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
            if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
            return axes;
        }
    }
}
