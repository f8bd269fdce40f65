/*
 * Builds tweens that read and write one property through a pair of delegates, so the tween works
 * on the live object and not on a copy of its value. Each method also registers that object with
 * SetTarget and returns the tweener for further chaining. A sequence finds its nested tweens by
 * comparing this target by reference, so killing by object reaches its colour and fade tweens
 * alike.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>Tweens of material, label, sprite and camera colours; the material, renderer or camera is the target.</summary>
public static class RenderTweenExtensions
{
    /// <summary>
    /// The end colour includes alpha, so this and FadeTo on the same material both write its Color
    /// and compete if run together.
    /// </summary>
    public static Tweener ColorTo(this Material material, Color color, float duration) =>
        Tween.To(() => material.Color, c => material.Color = c, color, duration).SetTarget(material);

    /// <summary>Fades the material colour's alpha; red, green and blue are left as they are.</summary>
    public static Tweener FadeTo(this Material material, float alpha, float duration) =>
        Tween.ToAlpha(() => material.Color, c => material.Color = c, alpha, duration).SetTarget(material);

    public static Tweener ColorTo(this TextLabel label, Color color, float duration) =>
        Tween.To(() => label.Color, c => label.Color = c, color, duration).SetTarget(label);

    public static Tweener FadeTo(this TextLabel label, float alpha, float duration) =>
        Tween.ToAlpha(() => label.Color, c => label.Color = c, alpha, duration).SetTarget(label);

    public static Tweener ColorTo(this SpriteRenderer sprite, Color color, float duration) =>
        Tween.To(() => sprite.Color, c => sprite.Color = c, color, duration).SetTarget(sprite);

    public static Tweener FadeTo(this SpriteRenderer sprite, float alpha, float duration) =>
        Tween.ToAlpha(() => sprite.Color, c => sprite.Color = c, alpha, duration).SetTarget(sprite);

    public static Tweener BackgroundColorTo(this Camera camera, Color color, float duration) =>
        Tween.To(() => camera.BackgroundColor, c => camera.BackgroundColor = c, color, duration).SetTarget(camera);

    /// <summary>
    /// The angle is the full view height in degrees, which ViewVolume halves before taking the
    /// tangent. On a view 1080 pixels high, going from 60 to 30 raises the pixels per unit at depth
    /// 1 from about 935 to 2015.
    /// </summary>
    public static Tweener FieldOfViewTo(this Camera camera, float degrees, float duration) =>
        Tween.To(() => camera.FieldOfView, v => camera.FieldOfView = v, degrees, duration).SetTarget(camera);
}
