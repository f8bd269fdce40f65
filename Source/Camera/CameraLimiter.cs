using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Source.Camera;

/// <summary>Marks the collider on its scene object as a bound of the camera rig's follow range.</summary>
public sealed class CameraLimiter : Behaviour
{
    private Collider? _collider;
    [Authored] private CameraLimiterType _type;

    public CameraLimiterType Type => _type;

    protected override void OnInit() => _collider = GetComponent<Collider>();

    /// <summary>The point of the collider closest to <paramref name="position"/>; a position inside it, or a limiter without a collider, gives the position itself.</summary>
    public Vector3 GetClosestPoint(Vector3 position) => _collider?.ClosestPoint(position) ?? position;
}
