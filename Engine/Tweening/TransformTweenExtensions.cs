using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Tweens of a transform's position, rotation and scale, and position shakes; the transform is their target.</summary>
public static class TransformTweenExtensions
{
    public static Tweener MoveTo(this Transform transform, Vector3 position, float duration) =>
        Make(transform, TweenProperty.Position, duration, new Vector4(position, 0f));

    public static Tweener LocalMoveTo(this Transform transform, Vector3 localPosition, float duration) =>
        Make(transform, TweenProperty.LocalPosition, duration, new Vector4(localPosition, 0f));

    /// <summary>Turns to the world Euler angles <paramref name="eulerAngles"/> (degrees).</summary>
    public static Tweener RotateTo(this Transform transform, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, eulerAngles, duration, mode, local: false);

    /// <summary>Turns to the local Euler angles <paramref name="eulerAngles"/> (degrees).</summary>
    public static Tweener LocalRotateTo(this Transform transform, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, eulerAngles, duration, mode, local: true);

    public static Tweener RotateTo(this Transform transform, Quaternion rotation, float duration) =>
        Make(transform, TweenProperty.Rotation, duration, default, rotation);

    public static Tweener LocalRotateTo(this Transform transform, Quaternion localRotation, float duration) =>
        Make(transform, TweenProperty.LocalRotation, duration, default, localRotation);

    public static Tweener ScaleTo(this Transform transform, Vector3 localScale, float duration) =>
        Make(transform, TweenProperty.LocalScale, duration, new Vector4(localScale, 0f));

    /// <summary>Scales uniformly to (<paramref name="scale"/>, <paramref name="scale"/>, <paramref name="scale"/>).</summary>
    public static Tweener ScaleTo(this Transform transform, float scale, float duration) =>
        ScaleTo(transform, new Vector3(scale), duration);

    public static Tweener ScaleXTo(this Transform transform, float x, float duration) => ScaleAxis(transform, 0, x, duration);
    public static Tweener ScaleYTo(this Transform transform, float y, float duration) => ScaleAxis(transform, 1, y, duration);
    public static Tweener ScaleZTo(this Transform transform, float z, float duration) => ScaleAxis(transform, 2, z, duration);

    /// <summary>
    /// Shakes the local position around where it is when the shake starts and returns it there at the end:
    /// <paramref name="vibrato"/> oscillations per second of up to <paramref name="strength"/> units, each
    /// turned up to <paramref name="randomness"/> degrees from straight back, shrinking when fading out.
    /// </summary>
    public static Tweener ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(transform, TweenProperty.ShakeLocalPosition, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>As <see cref="ShakePosition"/>, in world space.</summary>
    public static Tweener ShakeWorldPosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(transform, TweenProperty.ShakePosition, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Kills the tweens of this transform; see <see cref="Tween.Kill(object, bool)"/>.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tween.Kill(transform, complete);

    private static Tweener Shake(Transform transform, TweenProperty property, float duration, float strength, int vibrato,
        float randomness, bool snapping, bool fadeOut)
    {
        Tweener t = Make(transform, property, duration, default);
        t.ShakeStrength = strength;
        t.ShakeVibrato = Math.Max(1, vibrato);
        t.ShakeRandomness = randomness;
        t.ShakeFadeOut = fadeOut;
        t.Snapping = snapping;
        t.EaseValue = Ease.Linear;
        return t;
    }

    private static Tweener Rotate(Transform transform, Vector3 euler, float duration, RotateMode mode, bool local)
    {
        if (mode == RotateMode.Fast)
            return Make(transform, local ? TweenProperty.LocalRotation : TweenProperty.Rotation, duration, default, Rotation.Euler(euler));
        return Make(transform, local ? TweenProperty.LocalEulerRotation : TweenProperty.EulerRotation, duration, new Vector4(euler, 0f));
    }

    private static Tweener ScaleAxis(Transform transform, int axis, float value, float duration)
    {
        var end = Vector4.Zero;
        end[axis] = value;
        Tweener t = Make(transform, TweenProperty.LocalScale, duration, end);
        t.AxisMask = 1 << axis;
        return t;
    }

    private static Tweener Make(Transform transform, TweenProperty property, float duration, Vector4 end, Quaternion endRotation = default)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = new Tweener(property, duration) { Transform = transform, TargetValue = transform, End = end, EndRotation = endRotation };
        return Tween.Register(t);
    }
}
