using System.Numerics;
using _Game.Scripts.Source.Actors;
using _Game.Scripts.Source.Elements;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Framework.Effects;
using Framework.Signals;
using Framework.Spawn;
using Framework.Utils;
using Source.Configuration;

namespace _Game.Scripts.Source.Character;

/// <summary>
/// One member of a crowd, or an idle character of a pickup: a pooled figure on a body that is pulled towards its
/// anchor, plays idle, running and cheering animations, and dies on an obstacle, in a kill zone or against a
/// character of the other side.
/// </summary>
[RequiresComponent(typeof(RigidBody))]
public class CharacterController : SpawnableObject
{
    private const float RunThreshold = RunningClips.RunThreshold;
    /// <summary>How far above its feet a character's ground probe starts.</summary>
    public const float ProbeHeight = 0.5f;
    private const float ProbeLength = 10f;
    private const float CrossFade = RunningClips.CrossFade;
    private const string IdleClip = "Idle";
    private const string MovingClip = "Moving";

    private RunningClips? _runningClips;
    private Vector3 _scale;
    private float _groundDistance;
    private bool _groundCollision;
    private Transform? _anchor;
    private float _velocity;
    private bool _pullToAnchor;
    private RigidBody _rigidbody = null!;
    private CharacterAnimator? _animator;
    private FigureRenderer? _renderer;
    [Authored] private ClipPlayer? _animation;
    [Authored] private SceneObject? _circle;

    // Grows every time the character goes back to its pool, so a death that finishes late can tell it was handed out again.
    private int _lends;

    // Read once: the contact and probe checks run for every member every step.
    private int _groundLayer;

    public event Action<CharacterController>? Killed;

    public bool IsActive { get; private set; }

    public bool IsGrounded => _groundDistance <= GameConfiguration.PlayerSettings.GroundDistance;

    public bool IsEnemy => EngineObject.Exists(_anchor) && _anchor!.SceneObject.GetComponent<PlayerController>() is null;

    public static int GroundLayer => Layers.NameToLayer("Ground");

    /// <summary>The distance read by the last ground probe: 0 after a ground contact, the largest float when nothing is below.</summary>
    internal float GroundDistance => _groundDistance;

    /// <summary>The normalized running speed the crowd gave it last.</summary>
    internal float Velocity => _velocity;

    /// <summary>The point it follows; none for an idle character.</summary>
    internal Transform? Anchor => _anchor;

    protected override void OnInit()
    {
        _rigidbody = GetComponent<RigidBody>()
            ?? throw new InvalidOperationException($"The character '{SceneObject.Name}' needs a RigidBody on its own scene object");
        _animator = GetComponent<CharacterAnimator>();
        _renderer = GetComponentInChildren<FigureRenderer>(includeInactive: true);
        _groundLayer = GroundLayer;
        float start = Random.Value * 10f;
        _runningClips = _animation is null ? null : new RunningClips(_animation, IdleClip, MovingClip, start);
        _rigidbody.IsKinematic = false;
        _scale = Transform.LocalScale;
    }

    protected override void OnEnable()
    {
        _animator?.PlayIdle(Random.Value);
        _animation?.CrossFade(IdleClip, CrossFade);
    }

    /// <summary>Configures the character for its owner: colour, the point it follows, whether it is always pulled, the idle marker.</summary>
    public void Setup(Material? material, Transform? anchor, bool pullToAnchor, bool isActiveCircle)
    {
        if (_renderer is not null)
            _renderer.SharedMaterial = material;
        _anchor = anchor;
        _pullToAnchor = pullToAnchor;
        _circle?.SetActive(isActiveCircle);
        _groundDistance = 0f;
        _velocity = 0f;
    }

    public void Activate(bool isActive)
    {
        IsActive = isActive;
        if (isActive)
            return;
        _velocity = 0f;
        UpdateGround();
        UpdateAnimator();
    }

    public void SetVelocity(float velocity) => _velocity = velocity;

    public void Cheer(float time)
    {
        _animator?.PlayVictory(time);
        _animation?.CrossFade(MovingClip, CrossFade);
    }

    /// <summary>
    /// Takes the character out of play once: it leaves its owner at once; an instant death freezes it and plays the
    /// death effect of its side 0.05 s later, any other drops it out of view for a second; then it goes back to the pool.
    /// </summary>
    public void Kill(bool instant)
    {
        if (!IsActive)
            return;
        IsActive = false;
        SignalsManager.Broadcast("Sound", "Death");
        _velocity = 0f;
        UpdateGround();
        UpdateAnimator();
        _animation?.Stop();
        Transform.SetParent(null, keepWorld: true);
        // The side is read now: by the time the effect plays, the crowd of the last enemy may already be gone.
        bool wasEnemy = IsEnemy;
        Killed?.Invoke(this);
        int lend = _lends;
        if (instant)
        {
            _rigidbody.IsKinematic = true;
            Scheduler.Wait(0.05f, () => FinishDeath(lend, wasEnemy ? "Death Red" : "Death Blue"));
        }
        else
            Scheduler.Wait(1f, () => FinishDeath(lend, null));
    }

    public override void Deactivate()
    {
        base.Deactivate();
        TicksHeldByOwner = false;
        _lends++;
        // Back in the pool it belongs to nobody: an owner that forgot to let go must not hear of its next life.
        Killed = null;
        _anchor = null;
        _pullToAnchor = false;
        _groundDistance = 0f;
        _rigidbody.IsKinematic = false;
        _velocity = 0f;
        Transform.LocalScale = _scale;
    }

    protected override void OnTick()
    {
        if (!IsActive)
            return;
        UpdateGround();
        UpdateAnimator();
    }

    private Vector3 ProbeOrigin() => Transform.Position + Vector3.UnitY * ProbeHeight;

    private float ProbeFrom(Vector3 origin) =>
        Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, ProbeLength, 1 << _groundLayer, QueryTriggerInteraction.Ignore)
            ? hit.Distance
            : float.MaxValue;

    /// <summary>
    /// The frame ticks of a crowd's members, which the crowd holds (<see cref="Behaviour.TicksHeldByOwner"/>), in
    /// slices on the worker threads: each member probes the ground below it (unless it touched the ground in the last
    /// step), reading its own transform and its parent's, prepared by the crowd, and sets its own animator. A member whose tick would cross-fade its clips
    /// (a random draw) or whose parent moved is left to this thread, in the members' order.
    /// </summary>
    internal static void TickMembers(IReadOnlyList<CharacterController> members) => MemberPasses.Instance.Run(members, physics: false);

    /// <summary>
    /// The physics ticks of a crowd's members, as <see cref="TickMembers"/>: each sets its own awake body's velocities
    /// and pull; one asleep, kinematic, turning back upright or under a parent or anchor that moved is left to this thread.
    /// </summary>
    internal static void PhysicsTickMembers(IReadOnlyList<CharacterController> members) => MemberPasses.Instance.Run(members, physics: true);

    // Whether this member's frame tick may run on a worker thread; then it does, and it changes nothing otherwise.
    private bool TickInSlice()
    {
        // One the crowd does not hold ticks itself.
        if (!IsActive || IsDestroyed || !TicksHeldByOwner)
            return true;
        if (_runningClips is { } clips && clips.WouldChange(_velocity))
            return false;
        if (Transform.Parent is { ReadyForReads: false })
            return false;
        UpdateGround();
        UpdateAnimator();
        return true;
    }

    // Whether this member's physics tick may run on a worker thread; then it does, and it changes nothing otherwise.
    private bool PhysicsTickInSlice()
    {
        if (!IsActive || IsDestroyed || !TicksHeldByOwner)
            return true;
        RigidBody body = _rigidbody;
        if (!body.IsAwake || body.IsKinematic || Transform.Parent is { ReadyForReads: false } || _anchor is { ReadyForReads: false })
            return false;
        float dt = Time.DeltaTime;
        Quaternion local = Transform.LocalRotation;
        if (_anchor is not null && Quaternion.Normalize(Rotation.Slerp(local, Quaternion.Identity, dt * 10f)) != local)
            return false; // turning back upright writes the transform, which ticks the world's pose clock
        SetVelocities(body, dt);
        return true;
    }

    // The members of the pass under way, which of them are left to this thread, and the delegates the workers call.
    private sealed class MemberPasses
    {
        private const int Slice = 48;

        public static readonly MemberPasses Instance = new();

        private readonly Action<int, int> _frameSlice, _physicsSlice;
        private IReadOnlyList<CharacterController> _members = Array.Empty<CharacterController>();
        private bool[] _left = Array.Empty<bool>();

        private MemberPasses()
        {
            _frameSlice = FrameSlice;
            _physicsSlice = PhysicsSlice;
        }

        public void Run(IReadOnlyList<CharacterController> members, bool physics)
        {
            int count = members.Count;
            if (count == 0)
                return;
            if (_left.Length < count)
                _left = new bool[Math.Max(count, _left.Length * 2)];
            _members = members;
            try
            {
                WorkerPool.Shared.For(count, Slice, physics ? _physicsSlice : _frameSlice);
                for (int i = 0; i < count; i++)
                {
                    if (!_left[i])
                        continue;
                    _left[i] = false;
                    CharacterController c = members[i];
                    try
                    {
                        if (physics)
                            c.OnPhysicsTick();
                        else
                            c.OnTick();
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                }
            }
            finally
            {
                _members = Array.Empty<CharacterController>();
            }
        }

        private void FrameSlice(int from, int to)
        {
            for (int i = from; i < to; i++)
                _left[i] = !Try(_members[i], physics: false);
        }

        private void PhysicsSlice(int from, int to)
        {
            for (int i = from; i < to; i++)
                _left[i] = !Try(_members[i], physics: true);
        }

        private bool Try(CharacterController c, bool physics)
        {
            try
            {
                return physics ? c.PhysicsTickInSlice() : c.TickInSlice();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                return true;
            }
        }
    }

    protected override void OnPhysicsTick()
    {
        if (!IsActive)
            return;
        RigidBody body = _rigidbody;
        if (body.IsSleeping())
            body.WakeUp();
        float dt = Time.DeltaTime;
        SetVelocities(body, dt);
        if (_anchor is not null)
            Transform.LocalRotation = Rotation.Slerp(Transform.LocalRotation, Quaternion.Identity, dt * 10f);
    }

    // Keeps only the fall, then pulls the body towards its anchor while it runs or is called in.
    private void SetVelocities(RigidBody body, float dt)
    {
        body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
        body.AngularVelocity = Vector3.Zero;
        if (_anchor is not null && IsGrounded && (_pullToAnchor || _velocity > RunThreshold))
        {
            Vector3 target = _anchor.Position;
            target.Y = Transform.Position.Y;
            body.MoveTowardsThroughVelocity(target, dt * 2.5f);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!IsActive)
            return;
        CheckGround(collision);
        SceneObject other = collision.SceneObject;
        if (other.GetComponent<Obstacle>() is not null)
        {
            Kill(true);
            return;
        }
        if (other.GetComponent<CharacterController>() is { IsActive: true } character && character.IsEnemy != IsEnemy)
        {
            character.Kill(true);
            Kill(true);
        }
    }

    // Lasting contacts matter only with the ground (the ground check), not with every neighbour in the crowd.
    protected override int CollisionStayLayers => 1 << GroundLayer;

    protected override void OnCollisionStay(Collision collision)
    {
        if (IsActive)
            CheckGround(collision);
    }

    protected virtual void UpdateGround()
    {
        if (_groundCollision)
        {
            _groundDistance = 0f;
            _groundCollision = false;
            return;
        }
        _groundDistance = ProbeFrom(ProbeOrigin());
    }

    private void UpdateAnimator()
    {
        _animator?.SetVelocity(_velocity);
        _animator?.SetGroundDistance(_groundDistance);
        _runningClips?.Update(_velocity);
    }

    private void CheckGround(Collision collision)
    {
        if (collision.SceneObject.Layer != _groundLayer || collision.ContactCount == 0)
            return;
        if (Vector3.Dot(collision.GetContact(0).Normal, Vector3.UnitY) >= 0.75f)
            _groundCollision = true;
    }

    // A death that finishes after the character was taken back (a level ending clears every pool) and perhaps handed
    // out again belongs to a life that is over: it must neither play its effect nor take the character from its new owner.
    private void FinishDeath(int lend, string? effect)
    {
        if (lend != _lends || IsDestroyed)
            return;
        if (effect is not null)
            VisualEffectsManager.Play(effect, Transform.Position, Quaternion.Identity);
        Deactivate();
    }
}
