using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Framework.Animations;

/// <summary>Moves the object from its authored place to an offset and back, over and over, until it is disabled.</summary>
public sealed class SwingAnimation : AnimationBase
{
    [Authored] private Vector3 _offset = new(100f, 0f, 0f);
    private Vector3 _position;
    private Tween? _swing;

    protected override void OnInit() => _position = Transform.LocalPosition;

    public override void Play()
    {
        ResetAnimation();
        _swing = Transform.LocalMoveTo(_position + _offset, Time).SetEase(Ease).SetLoops(-1, LoopType.Yoyo);
    }

    public override void ResetAnimation()
    {
        // An endless tween left behind would keep moving a hidden object for ever.
        _swing?.Kill();
        _swing = null;
        Transform.LocalPosition = _position;
    }
}
