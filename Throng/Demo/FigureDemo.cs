/*
 * Steps a figure through an endless cycle driven by one coroutine, while the per-frame tick adds
 * the speed control. OnStart gathers the ragdoll's bodies and colliders, puts them in the animated
 * state and starts Cycle. Cycle names each step through Enter, and OnTick reads that name, so the
 * slider moves the figure only during "Run". SetRagdoll hands the figure over between the animator
 * and physics, and ShowPanel runs the panel's tweens beside the cycle without holding it up.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Tweening;
using Engine.UI;

namespace Throng.Demo;

/// <summary>
/// Runs the animation demo: a figure idles, runs at the slider's speed (swept by itself until someone drags
/// it), cheers while a panel fades in with a bounce, collapses as a ragdoll while the panel fades out, and
/// stands up again; each step has its sound.
/// </summary>
public sealed class FigureDemo : Behaviour
{
    [Authored] private Figure? _figure = null;
    [Authored] private Animator? _animator = null;
    [Authored] private ClipPlayer? _animation = null;
    [Authored] private Transform? _ragdollRoot = null;
    [Authored] private DemoSlider? _slider = null;
    [Authored] private CanvasGroup? _panel = null;
    [Authored] private Label? _caption = null;
    [Authored] private AudioSource? _sounds = null;
    [Authored] private AudioSource? _music = null;
    [Authored] private AudioClip? _pop = null;
    [Authored] private AudioClip? _cheer = null;
    [Authored] private AudioClip? _thud = null;
    [Authored] private AudioClip? _click = null;
    [Authored] private float _idleTime = 2f;
    [Authored] private float _runTime = 6f;
    [Authored] private float _cheerTime = 3f;
    [Authored] private float _fallTime = 3f;

    /// <summary>
    /// Filled once in OnStart; without a ragdoll root both lists stay empty, and SetRagdoll then
    /// only switches the animator.
    /// </summary>
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private float _velocity;

    /// <summary>The step the demo is in, for tests: "Idle", "Run", "Cheer" or "Fall".</summary>
    public string Step { get; private set; } = "";

    protected override void OnStart()
    {
        if (_ragdollRoot is not null)
        {
            _bodies.AddRange(_ragdollRoot.SceneObject.GetComponentsInChildren<RigidBody>(true));
            _colliders.AddRange(_ragdollRoot.SceneObject.GetComponentsInChildren<Collider>(true));
        }
        // Must come after the lists are filled, since it walks them to make the bodies kinematic
        // and turn the colliders off.
        SetRagdoll(false);
        if (_panel is not null)
            _panel.Alpha = 0f;
        _music?.Play();
        StartRoutine(Cycle());
    }

    protected override void OnTick()
    {
        if (Step != "Run" || _slider is null)
            return;
        // Swings between 0 and 1 with a period of 2π / 1.2, about 5.2 s: 0 at time 0, 1 at about
        // 2.6 s. The first touch ends the sweep for good.
        if (!_slider.Touched)
            _slider.Value = 0.5f - 0.5f * MathF.Cos(Time.TimeSinceStart * 1.2f);
        _velocity = _slider.Value * 0.67f;
        _animator?.SetFloat("Velocity", _velocity);
        if (_animation is null)
            return;
        // The IsPlaying checks start a fade only when the speed crosses 0.25, not on every tick.
        // With the factor 0.67 that is a slider value of about 0.37.
        if (_velocity > 0.25f && !_animation.IsPlaying("Moving"))
            _animation.CrossFade("Moving", 0.15f);
        else if (_velocity <= 0.25f && _animation.IsPlaying("Moving"))
            _animation.CrossFade("Idle", 0.15f);
    }

    private IEnumerator Cycle()
    {
        while (true)
        {
            Enter("Idle");
            _animator?.SetFloat("Velocity", 0f);
            _animation?.CrossFade("Idle", 0.15f);
            yield return new WaitForSeconds(_idleTime);

            Enter("Run");
            _sounds?.PlayOneShot(_click);
            yield return new WaitForSeconds(_runTime);

            Enter("Cheer");
            _animator?.SetFloat("Velocity", 0f);
            _animator?.CrossFade("Victory", 0.15f);
            _animation?.CrossFade("Moving", 0.15f);
            _sounds?.PlayOneShot(_cheer);
            ShowPanel(true);
            yield return new WaitForSeconds(_cheerTime);

            Enter("Fall");
            if (_animation is not null)
            {
                _animation.Stop();
                _animation.Enabled = false;
            }
            // Comes before the push, because an impulse does not move a body that is still
            // kinematic.
            SetRagdoll(true);
            // Pushes the first body found backwards and up: a figure facing (0, 0, 1) gets (0, 1,
            // -2.5). World Z stands in for the facing when there is no figure.
            if (_bodies.Count > 0)
                _bodies[0].AddForce(-(_figure?.Transform.Forward ?? Vector3.UnitZ) * 2.5f + Vector3.UnitY, ForceMode.Impulse);
            _sounds?.PlayOneShot(_thud);
            ShowPanel(false);
            yield return new WaitForSeconds(_fallTime);

            // Physics lets go before the rest pose is restored, and this call also enables the
            // animator again before Play.
            SetRagdoll(false);
            _figure?.ResetToRest();
            _animator?.Play("Motion", 0, 0f);
            if (_animation is not null)
                _animation.Enabled = true;
            _sounds?.PlayOneShot(_pop);
        }
    }

    private void Enter(string step)
    {
        Step = step;
        if (_caption is not null)
            _caption.Text = step;
    }

    private void ShowPanel(bool show)
    {
        if (_panel is null)
            return;
        Transform t = _panel.Transform;
        // Scale tweens belong to the transform and the fade to the panel, so both are killed;
        // otherwise a short cheer could leave the showing tweens running against the hiding ones.
        Tween.Kill(t);
        Tween.Kill(_panel);
        if (show)
        {
            t.LocalScale = new Vector3(0.4f);
            _panel.FadeTo(1f, 0.3f);
            t.ScaleTo(1f, 0.8f).SetEase(Ease.OutBounce);
        }
        else
        {
            // Swells for 0.15 s, then fades and shrinks together for 0.4 s, as Join runs beside
            // the step before it: 0.55 s in all.
            Tween.Sequence()
                .Append(t.ScaleTo(1.15f, 0.15f).SetEase(Ease.OutQuad))
                .Append(_panel.FadeTo(0f, 0.4f))
                .Join(t.ScaleTo(0.6f, 0.4f).SetEase(Ease.InBack));
        }
    }

    private void SetRagdoll(bool on)
    {
        if (_animator is not null)
            _animator.Enabled = !on;
        foreach (RigidBody b in _bodies)
        {
            if (!on)
            {
                // Clears the motion left from the fall, so the next one does not start with it.
                b.Velocity = Vector3.Zero;
                b.AngularVelocity = Vector3.Zero;
            }
            b.IsKinematic = !on;
        }
        foreach (Collider c in _colliders)
            c.Enabled = on;
    }
}
