using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Framework.Animations;

/// <summary>Shrinks the object from its current scale to nothing; disabling it puts the authored scale back.</summary>
public sealed class ScaleOutAnimation : AnimationBase
{
    private Vector3 _scale;

    protected override void OnInit() => _scale = Transform.LocalScale;

    public override void Play() => Transform.ScaleTo(Vector3.Zero, Time).SetEase(Ease);

    public override void ResetAnimation() => Transform.LocalScale = _scale;
}
