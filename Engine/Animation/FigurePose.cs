using System.Numerics;

namespace Engine.Animation;

/// <summary>A pose as changes from a figure's rest pose: per bone a rotation, a position offset and a scale factor.</summary>
public sealed class FigurePose
{
    public const int BoneCount = 9;

    public readonly Quaternion[] Rotations = new Quaternion[BoneCount];
    public readonly Vector3[] Offsets = new Vector3[BoneCount];
    public readonly Vector3[] Scales = new Vector3[BoneCount];

    public FigurePose() => Reset();

    /// <summary>Back to the rest pose.</summary>
    public void Reset()
    {
        for (int i = 0; i < BoneCount; i++)
        {
            Rotations[i] = Quaternion.Identity;
            Offsets[i] = Vector3.Zero;
            Scales[i] = Vector3.One;
        }
    }

    /// <summary>Turns <paramref name="bone"/> by Euler angles in degrees (applied z, x, y).</summary>
    public void Rotate(FigureBone bone, float x, float y, float z) =>
        Rotations[(int)bone] = Core.Rotation.Euler(x, y, z) * Rotations[(int)bone];

    public void Move(FigureBone bone, Vector3 offset) => Offsets[(int)bone] += offset;

    public void Scale(FigureBone bone, Vector3 factor) => Scales[(int)bone] *= factor;

    public void CopyFrom(FigurePose other)
    {
        Array.Copy(other.Rotations, Rotations, BoneCount);
        Array.Copy(other.Offsets, Offsets, BoneCount);
        Array.Copy(other.Scales, Scales, BoneCount);
    }

    /// <summary>Moves this pose the fraction <paramref name="weight"/> of the way to <paramref name="other"/>.</summary>
    public void BlendTowards(FigurePose other, float weight)
    {
        if (weight <= 0f)
            return;
        if (weight >= 1f)
        {
            CopyFrom(other);
            return;
        }
        for (int i = 0; i < BoneCount; i++)
        {
            Rotations[i] = Quaternion.Normalize(Quaternion.Slerp(Rotations[i], other.Rotations[i], weight));
            Offsets[i] = Vector3.Lerp(Offsets[i], other.Offsets[i], weight);
            Scales[i] = Vector3.Lerp(Scales[i], other.Scales[i], weight);
        }
    }

    /// <summary>Lays <paramref name="other"/> on top of this pose (turns after these turns, offsets and scales added up).</summary>
    public void Add(FigurePose other)
    {
        for (int i = 0; i < BoneCount; i++)
        {
            Rotations[i] = Quaternion.Normalize(other.Rotations[i] * Rotations[i]);
            Offsets[i] += other.Offsets[i];
            Scales[i] *= other.Scales[i];
        }
    }
}
