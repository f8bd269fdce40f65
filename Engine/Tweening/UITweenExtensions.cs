using Engine.Core;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of canvas-group alpha, UI colours (images, labels) and image fill; the UI component is the target.</summary>
public static class UITweenExtensions
{
    public static Tweener FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);

    public static Tweener ColorTo(this Graphic graphic, Color color, float duration) =>
        Tween.To(() => graphic.Color, c => graphic.Color = c, color, duration).SetTarget(graphic);

    /// <summary>Fades the colour's alpha; red, green and blue are left as they are.</summary>
    public static Tweener FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tween.ToAlpha(() => graphic.Color, c => graphic.Color = c, alpha, duration).SetTarget(graphic);

    public static Tweener FillAmountTo(this Image image, float amount, float duration) =>
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, amount, duration).SetTarget(image);
}
