namespace Source.Camera;

/// <summary>Which follow range of the camera rig a limiter bounds.</summary>
public enum CameraLimiterType
{
    /// <summary>A wall: bounds the rig's X range, found by rays along ±X.</summary>
    Horizontal = 0,

    /// <summary>A ground or ceiling: bounds the rig's Y range, found by rays along ±Y.</summary>
    Vertical = 1,
}
