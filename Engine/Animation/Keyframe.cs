namespace Engine.Animation;

/// <summary>A point of an <see cref="AnimationCurve"/>: a value at a time, with the slopes on either side (left out: smooth).</summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value, float inTangent = float.NaN, float outTangent = float.NaN)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public Keyframe()
        : this(0f, 0f)
    {
    }
}
