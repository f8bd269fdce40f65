namespace Engine.Tweening;

/// <summary>Easing curves of tweens: the standard curves in, out and in-out, plus the library default.</summary>
public enum Ease
{
    /// <summary>Whatever <see cref="Tween.DefaultEase"/> is when the tween starts.</summary>
    Default = 0,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}
