namespace Engine.Tweening;

/// <summary>How a rotation tween reaches its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way, never more than 180 degrees.</summary>
    Fast,

    /// <summary>Angle by angle, so 0 to 360 makes a full turn.</summary>
    FastBeyond360,
}
