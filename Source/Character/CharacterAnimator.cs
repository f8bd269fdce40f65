/*
 * Turns a character's idle, victory, defeat and movement into calls on one animator, with each
 * state and parameter name hashed once per instance. Without an animator assigned, every call does
 * nothing.
 */
using Engine.Animation;
using Engine.Core;

namespace _Game.Scripts.Source.Character;

/// <summary>Drives the states and parameters of a character's animator by their identifiers.</summary>
public sealed class CharacterAnimator : Component
{
    private readonly int _motionHash = Animator.StringToHash("Motion");
    private readonly int _victoryHash = Animator.StringToHash("Victory");
    private readonly int _defeatHash = Animator.StringToHash("Defeat");
    private readonly int _velocityHash = Animator.StringToHash("Velocity");
    private readonly int _groundDistanceHash = Animator.StringToHash("GroundDistance");
    [Authored] private Animator? _animator;

    public void Enable(bool isEnabled)
    {
        if (_animator is not null)
            _animator.Enabled = isEnabled;
    }

    public void PlayIdle(float time) => _animator?.Play(_motionHash, 0, time);

    public void PlayVictory(float time) => _animator?.Play(_victoryHash, 0, time);

    public void PlayDefeat()
    {
        if (_animator is null)
            return;
        // One hash names both the state faded to and the integer set next, so the animator needs
        // both under "Defeat".
        _animator.CrossFade(_defeatHash, 0.1f);
        _animator.SetInteger(_defeatHash, Random.Range(0, 4));
    }

    /// <summary>
    /// CharacterController can call this from a worker thread, so it must touch only this
    /// character's animator.
    /// </summary>
    public void SetVelocity(float velocity) => _animator?.SetFloat(_velocityHash, velocity);

    public void SetGroundDistance(float distance) => _animator?.SetFloat(_groundDistanceHash, distance);
}
