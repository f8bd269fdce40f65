/*
 * Turns the object towards the target's position, with world Y as the up direction.
 * GetFollowAngles works out the wanted Euler angles for both paths: OnPhysicsTick uses them while
 * active and may smooth, whereas SetRotationImmediately applies them at once, active or not.
 */
using System.Numerics;
using Engine.Core;

namespace Framework.Utils.Positioning;

/// <summary>Turns its scene object in the physics tick to look at a target, per Euler angle, optionally smoothed.</summary>
public sealed class RotationFollower : Behaviour
{
    /// <summary>
    /// Starts false, so ticks do nothing until Activate(true).
    /// </summary>
    private bool _isActive;
    [Authored] private Transform? _target = default;
    [Authored] private Vector3 _offset = default;
    [Authored] private bool _applyOffset;
    [Authored] private bool _followX = default;
    [Authored] private bool _followY = default;
    [Authored] private bool _followZ = default;
    [Authored] private float _smoothTime = default;

    public void Activate(bool isActive) => _isActive = isActive;

    public void ApplyForwardOffset(bool value) => _applyOffset = value;

    public void SetRotationImmediately()
    {
        if (_target is null)
            return;
        Transform.Rotation = Engine.Core.Rotation.Euler(GetFollowAngles(_target));
    }

    protected override void OnPhysicsTick()
    {
        if (!_isActive || _target is null)
            return;
        Quaternion goal = Engine.Core.Rotation.Euler(GetFollowAngles(_target));
        // The smoothing value is the interpolation factor of one tick, so 0.1 covers a tenth of
        // the remaining turn and a larger value turns faster.
        Transform.Rotation = _smoothTime > 0f ? Engine.Core.Rotation.Slerp(Transform.Rotation, goal, _smoothTime) : goal;
    }

    private Vector3 GetFollowAngles(Transform target)
    {
        Vector3 current = Transform.EulerAngles;
        // With the offset on, the look point moves along the target's forward axis by the offset's
        // Y.
        Vector3 lookPoint = target.Position;
        if (_applyOffset)
            lookPoint += target.Forward * _offset.Y;
        Vector3 look = Engine.Core.Rotation.ToEuler(Engine.Core.Rotation.LookRotation(lookPoint - Transform.Position, Vector3.UnitY));
        return new Vector3(_followX ? look.X : current.X, _followY ? look.Y : current.Y, _followZ ? look.Z : current.Z);
    }
}
