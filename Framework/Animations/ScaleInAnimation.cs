/*
 * Remembers the scale found at init, which each play tweens up to and a reset on disable restores.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Framework.Animations;

/// <summary>Grows the object from nothing to its authored scale.</summary>
public sealed class ScaleInAnimation : AnimationBase
{
    private Vector3 _scale;

    protected override void OnInit() => _scale = Transform.LocalScale;

    public override void Play()
    {
        // The tween sets only an end value, so growth needs this zero start.
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(_scale, Time).SetEase(Ease);
    }

    public override void ResetAnimation() => Transform.LocalScale = _scale;
}
