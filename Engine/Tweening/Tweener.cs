/*
 * Carries out one value change, while the base Tween handles timing, easing and loops. Startup
 * reads the start state once, after the delay, and Apply then writes the value for each eased
 * fraction; both switch on Property. Plain values use Start and End, quaternion rotations
 * StartRotation and EndRotation. A shake draws its random points in Startup and replays the same
 * ones in every loop, so Apply must not run before Startup.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>A tween of one value (a float, vector, colour, or a transform's position, rotation or scale) or a position shake.</summary>
public sealed class Tweener : Tween
{
    internal readonly TweenProperty Property;
    internal Transform? Transform;
    internal Func<float>? FloatGetter;
    internal Action<float>? FloatSetter;
    internal Func<Vector3>? VectorGetter;
    internal Action<Vector3>? VectorSetter;
    internal Func<Color>? ColorGetter;
    internal Action<Color>? ColorSetter;

    /// <summary>
    /// Packed by kind: a float uses X, a vector XYZ, a colour RGBA in XYZW, and an alpha end only
    /// W.
    /// </summary>
    internal Vector4 Start, End;
    internal Quaternion StartRotation, EndRotation;
    internal bool Relative;
    internal bool Snapping;
    internal int AxisMask = 7; // scale tweens per axis: bit 0 = x, 1 = y, 2 = z

    private Vector3[]? _shakePoints;
    internal float ShakeStrength;
    internal int ShakeVibrato;
    internal float ShakeRandomness;
    internal bool ShakeFadeOut;

    internal Tweener(TweenProperty property, float duration)
    {
        Property = property;
        DurationValue = Math.Max(0f, duration);
    }

    /// <summary>
    /// Transform is checked on its own because SetTarget can replace TargetValue while Apply still
    /// writes to the transform.
    /// </summary>
    internal override bool TargetLost => base.TargetLost || (Transform is not null && Transform.IsDestroyed);

    internal override void Startup()
    {
        switch (Property)
        {
            case TweenProperty.Float: Start = new Vector4(FloatGetter!(), 0f, 0f, 0f); break;
            case TweenProperty.Vector: Start = new Vector4(VectorGetter!(), 0f); break;
            case TweenProperty.Color:
            case TweenProperty.Alpha:
                Color c = ColorGetter!();
                Start = new Vector4(c.R, c.G, c.B, c.A);
                break;
            case TweenProperty.Position: Start = new Vector4(Transform!.Position, 0f); break;
            case TweenProperty.LocalPosition: Start = new Vector4(Transform!.LocalPosition, 0f); break;
            case TweenProperty.LocalScale: Start = new Vector4(Transform!.LocalScale, 0f); break;
            case TweenProperty.Rotation: StartRotation = Transform!.Rotation; break;
            case TweenProperty.LocalRotation: StartRotation = Transform!.LocalRotation; break;
            case TweenProperty.EulerRotation: Start = new Vector4(Transform!.EulerAngles, 0f); break;
            case TweenProperty.LocalEulerRotation: Start = new Vector4(Transform!.LocalEulerAngles, 0f); break;
            case TweenProperty.ShakeLocalPosition:
                Start = new Vector4(Transform!.LocalPosition, 0f);
                BuildShake();
                break;
            case TweenProperty.ShakePosition:
                Start = new Vector4(Transform!.Position, 0f);
                BuildShake();
                break;
        }
        // Makes a relative end absolute: start 5 with end 2 gives 7. Startup runs once, so looping
        // does not add the start again. Quaternion ends lie in EndRotation and are left out.
        if (Relative && Property is not (TweenProperty.Rotation or TweenProperty.LocalRotation))
            End += Start;
    }

    internal override void Apply(float eased, int loop)
    {
        switch (Property)
        {
            case TweenProperty.None:
                return;
            case TweenProperty.Float:
                FloatSetter!(Start.X + (End.X - Start.X) * eased);
                return;
            case TweenProperty.Vector:
                VectorSetter!(Lerp3(eased));
                return;
            case TweenProperty.Color:
                {
                    Vector4 v = Start + (End - Start) * eased;
                    ColorSetter!(new Color(v.X, v.Y, v.Z, v.W));
                    return;
                }
            case TweenProperty.Alpha:
                // Reads the colour afresh, so red, green and blue changes made during the fade
                // survive.
                ColorSetter!(ColorGetter!() with { A = Start.W + (End.W - Start.W) * eased });
                return;
            case TweenProperty.Position:
                Transform!.Position = Snap(Lerp3(eased));
                return;
            case TweenProperty.LocalPosition:
                Transform!.LocalPosition = Snap(Lerp3(eased));
                return;
            case TweenProperty.LocalScale:
                {
                    Vector3 s = Lerp3(eased);
                    // Axes outside the mask keep the scale they have now, so separate x and y
                    // tweens can run on one transform; mask 2 takes only y from the tween.
                    if (AxisMask != 7)
                    {
                        Vector3 now = Transform!.LocalScale;
                        s = new Vector3((AxisMask & 1) != 0 ? s.X : now.X, (AxisMask & 2) != 0 ? s.Y : now.Y, (AxisMask & 4) != 0 ? s.Z : now.Z);
                    }
                    Transform!.LocalScale = s;
                    return;
                }
            case TweenProperty.Rotation:
                // Slerp goes the shorter way round, so turning from 0 to 270 degrees about one
                // axis runs 90 degrees backwards.
                Transform!.Rotation = Quaternion.Normalize(Quaternion.Slerp(StartRotation, EndRotation, eased));
                return;
            case TweenProperty.LocalRotation:
                Transform!.LocalRotation = Quaternion.Normalize(Quaternion.Slerp(StartRotation, EndRotation, eased));
                return;
            case TweenProperty.EulerRotation:
                // Interpolates the angles themselves, so 0 to 270 degrees passes through 135, and
                // whole turns are possible.
                Transform!.Rotation = Rotation.Euler(Lerp3(eased));
                return;
            case TweenProperty.LocalEulerRotation:
                Transform!.LocalRotation = Rotation.Euler(Lerp3(eased));
                return;
            case TweenProperty.ShakeLocalPosition:
                Transform!.LocalPosition = Snap(new Vector3(Start.X, Start.Y, Start.Z) + ShakeOffset(eased));
                return;
            case TweenProperty.ShakePosition:
                Transform!.Position = Snap(new Vector3(Start.X, Start.Y, Start.Z) + ShakeOffset(eased));
                return;
        }
    }

    private Vector3 Lerp3(float t)
    {
        Vector4 v = Start + (End - Start) * t;
        return new Vector3(v.X, v.Y, v.Z);
    }

    private Vector3 Snap(Vector3 v) => Snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;

    // The shake visits a zigzag of points, each turned away from the last by up to the randomness angle,
    // shrinking towards the end when fading out; the last point is the rest position.
    private void BuildShake()
    {
        // Ten oscillations per second for 0.5 seconds give 5 points. The minimum of 2 leaves one
        // displaced point before the final rest and keeps the divisor count - 1 above zero.
        int count = Math.Max(2, (int)MathF.Round(ShakeVibrato * DurationValue));
        _shakePoints = new Vector3[count];
        Vector3 direction = Mathf.Normalized(Core.Random.InsideUnitSphere);
        if (direction == Vector3.Zero)
            direction = Vector3.UnitX;
        float spread = Mathf.Clamp(ShakeRandomness, 0f, 180f) * Mathf.Deg2Rad;
        for (int i = 0; i < count - 1; i++)
        {
            // With 5 points, fading gives 1, 0.75, 0.5 and 0.25 times ShakeStrength.
            float strength = ShakeFadeOut ? ShakeStrength * (1f - i / (float)(count - 1)) : ShakeStrength;
            _shakePoints[i] = direction * strength;
            // The cross product is at right angles to the direction, so the turn below covers the
            // full angle; parallel vectors give no axis, hence the fallback.
            Vector3 axis = Mathf.Normalized(Vector3.Cross(direction, Core.Random.InsideUnitSphere));
            if (axis == Vector3.Zero)
                axis = Vector3.UnitY;
            float angle = Core.Random.Range(-spread, spread);
            // Reversing before turning swings the next point back across the rest position; a
            // spread of 0 goes straight back and forth.
            direction = Vector3.Normalize(Vector3.Transform(-direction, Quaternion.CreateFromAxisAngle(axis, angle)));
        }
        _shakePoints[count - 1] = Vector3.Zero;
    }

    private Vector3 ShakeOffset(float t)
    {
        Vector3[] points = _shakePoints!;
        // Ends exactly at rest, also for eases that overshoot past 1.
        if (t >= 1f)
            return Vector3.Zero;
        float scaled = Math.Max(0f, t) * points.Length;
        // With 5 points, t = 0.5 scales to 2.5: index 2, halfway from points[1] to points[2]. The
        // first stretch starts from rest, and Min keeps a product rounded up to the length inside
        // the array.
        int i = Math.Min((int)scaled, points.Length - 1);
        Vector3 from = i == 0 ? Vector3.Zero : points[i - 1];
        return Vector3.Lerp(from, points[i], scaled - i);
    }
}
