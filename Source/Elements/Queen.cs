using _Game.Scripts.Source.Character;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Source.Tools;

namespace _Game.Scripts.Source.Elements;

/// <summary>
/// The leader figure of a crowd: moves with it, runs and idles with its speed, cheers at a victory, collapses into a
/// ragdoll when its crowd loses, and fails (defeating its crowd) when it enters a kill zone.
/// </summary>
public sealed class Queen : ActivatableBehaviour
{
    private const float RunThreshold = 0.25f;
    private const float CrossFade = 0.15f;
    private const string IdleClip = "Idle Queen";
    private const string MovingClip = "Moving Queen";
    private const float FallImpulse = 5f;

    private readonly int _victoryHash = Animator.StringToHash("Victory");
    private readonly int _velocityHash = Animator.StringToHash("Velocity");
    private float _velocity;
    private float _animationTime;
    private ClipState? _animationState;
    private RagdollController? _ragdoll;
    [Authored] private Animator? _animator;
    [Authored] private ClipPlayer? _animation;

    public event Action? Failed;

    protected override void OnInit()
    {
        _animationTime = Random.Value * 10f;
        _animationState = _animation?[MovingClip];
        _ragdoll = GetComponent<RagdollController>();
        Activate(true);
    }

    protected override void OnEnable() => _animation?.CrossFade(IdleClip, CrossFade);

    public void SetVelocity(float velocity) => _velocity = velocity;

    public void Cheer()
    {
        _animator?.CrossFade(_victoryHash, CrossFade);
        _animation?.CrossFade(MovingClip, CrossFade);
    }

    /// <summary>Collapses into a ragdoll; <paramref name="forced"/> adds a push backwards.</summary>
    public void Fall(bool forced)
    {
        if (_animation is not null)
        {
            _animation.Stop();
            _animation.Enabled = false;
        }
        _ragdoll?.EnableRagdoll(true);
        if (forced)
            _ragdoll?.AddForce(-Transform.Forward * FallImpulse);
    }

    protected override void OnTick()
    {
        if (!IsActive)
            return;
        _animator?.SetFloat(_velocityHash, _velocity * 0.5f);
        if (_animation is null)
            return;
        bool moving = _animationState is { Enabled: true };
        if (_velocity > RunThreshold)
        {
            if (moving)
                return;
            if (_animationState is not null)
                _animationState.Time = _animationTime;
            _animation.CrossFade(MovingClip, CrossFade);
        }
        else if (moving)
        {
            _animation.CrossFade(IdleClip, CrossFade);
            _animationTime = Random.Value * 10f;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsActive || other.SceneObject.GetComponent<DestroyZone>() is null)
            return;
        Activate(false);
        Failed?.Invoke();
    }
}
