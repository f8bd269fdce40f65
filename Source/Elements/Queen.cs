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
    private const float RunThreshold = RunningClips.RunThreshold;
    private const float CrossFade = RunningClips.CrossFade;
    private const string IdleClip = "Idle Queen";
    private const string MovingClip = "Moving Queen";
    private const float FallImpulse = 5f;

    private readonly int _victoryHash = Animator.StringToHash("Victory");
    private readonly int _velocityHash = Animator.StringToHash("Velocity");
    private float _velocity;
    private RunningClips? _runningClips;
    private RagdollController? _ragdoll;
    [Authored] private Animator? _animator;
    [Authored] private ClipPlayer? _animation;

    public event Action? Failed;

    protected override void OnInit()
    {
        float start = Random.Value * 10f;
        _runningClips = _animation is null ? null : new RunningClips(_animation, IdleClip, MovingClip, start);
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
        _runningClips?.Update(_velocity);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsActive || other.SceneObject.GetComponent<DestroyZone>() is null)
            return;
        Activate(false);
        Failed?.Invoke();
    }
}
