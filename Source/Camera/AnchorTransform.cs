using System.Numerics;

namespace Source.Camera;

/// <summary>A focus pose of the camera anchor: local position and local Euler angles in degrees.</summary>
[Serializable]
public sealed class AnchorTransform
{
    public Vector3 Position;
    public Vector3 Rotation;
}
