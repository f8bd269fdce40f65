namespace Source.Camera;

/// <summary>How hard the camera shakes; the int value is what the "CameraShake" signal carries.</summary>
public enum CameraShakeType
{
    OnlyHaptic = 0,
    LightShake = 1,
    MediumShake = 2,
    HardShake = 3,
}
