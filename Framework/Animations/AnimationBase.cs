using Engine.Core;
using Engine.Tweening;

namespace Framework.Animations;

/// <summary>An appear or disappear tween that can play by itself at start or on every enable, and puts the authored state back when disabled.</summary>
public abstract class AnimationBase : Behaviour
{
    [Authored] private bool _playOnStart = false;
    [Authored] private bool _playOnEnable = false;
    [Authored] private float _time = 0.3f;
    [Authored] private Ease _ease = Ease.OutQuad;

    public float Time => _time;

    public Ease Ease => _ease;

    protected override void OnInit() { }

    protected override void OnStart()
    {
        if (_playOnStart)
            Play();
    }

    protected override void OnEnable()
    {
        if (_playOnEnable)
            Play();
    }

    protected override void OnDisable() => ResetAnimation();

    public abstract void Play();

    public abstract void ResetAnimation();
}
