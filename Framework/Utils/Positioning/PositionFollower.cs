using System.Numerics;
using Engine.Core;
using Framework.Utils.Math;

namespace Framework.Utils.Positioning;

/// <summary>
/// Moves its scene object after a target in the physics tick, per world axis: at a fixed offset, with an
/// optional dead zone, a clamp range and optional critically damped smoothing.
/// </summary>
public sealed class PositionFollower : Behaviour
{
    private bool _isActive;
    private Vector3 _offset;
    private Vector3 _velocity;
    private Vector3 _defaultPosition;
    private Vector3 _initialPosition;
    private Vector3 _lastCopiedPosition;
    [Authored] private Transform? _target;
    [Authored] private bool _followX;
    [Authored] private bool _followY;
    [Authored] private bool _followZ;
    [Authored] private float _xDeadZone = default;
    [Authored] private float _yDeadZone = default;
    [Authored] private float _zDeadZone = default;
    // Unbounded until authored, so an axis followed without a range is not clamped.
    [Authored] private MinMaxFloatValue _xMinMaxValue = new();
    [Authored] private MinMaxFloatValue _yMinMaxValue = new();
    [Authored] private MinMaxFloatValue _zMinMaxValue = new();
    [Authored] private float _moveSmoothing = default;

    public bool IsActive => _isActive;

    public Transform? Target => _target;

    protected override void OnInit()
    {
        if (_target is null)
            return;
        CaptureOffset(_target);
        _isActive = true;
    }

    protected override void OnPhysicsTick() => UpdatePosition();

    public void Activate(bool isActive)
    {
        _isActive = isActive;
        if (!isActive)
            _velocity = Vector3.Zero;
    }

    public void SetTarget(Transform? target, bool updateOffset)
    {
        _target = target;
        if (target is not null && updateOffset)
            CaptureOffset(target);
    }

    public void Setup(bool followX, bool followY, bool followZ)
    {
        _followX = followX;
        _followY = followY;
        _followZ = followZ;
    }

    public void Setup(MinMaxFloatValue xMinMaxValue, MinMaxFloatValue yMinMaxValue, MinMaxFloatValue zMinMaxValue)
    {
        ArgumentNullException.ThrowIfNull(xMinMaxValue);
        ArgumentNullException.ThrowIfNull(yMinMaxValue);
        ArgumentNullException.ThrowIfNull(zMinMaxValue);
        _xMinMaxValue = xMinMaxValue;
        _yMinMaxValue = yMinMaxValue;
        _zMinMaxValue = zMinMaxValue;
    }

    public void SetupXMinMaxValue(MinMaxFloatValue value) => _xMinMaxValue = value ?? throw new ArgumentNullException(nameof(value));

    public void SetupYMinMaxValue(MinMaxFloatValue value) => _yMinMaxValue = value ?? throw new ArgumentNullException(nameof(value));

    public void SetupZMinMaxValue(MinMaxFloatValue value) => _zMinMaxValue = value ?? throw new ArgumentNullException(nameof(value));

    public void ResetState()
    {
        _velocity = Vector3.Zero;
        _initialPosition = _defaultPosition;
        SetPositionImmediately();
    }

    public void SetPositionImmediately()
    {
        Vector3 target = GetTargetPosition();
        WritePosition(target);
        _lastCopiedPosition = target;
    }

    public void UpdatePosition()
    {
        if (!_isActive || _target is null)
            return;
        Vector3 target = GetTargetPosition();
        if (_moveSmoothing > 0f)
        {
            Vector3 next = SmoothDamping.SmoothDamp(Transform.Position, target, ref _velocity, _moveSmoothing, UnscaledStep());
            WritePosition(next);
        }
        else if (Vector3.DistanceSquared(target, _lastCopiedPosition) >= 1e-10f)
        {
            WritePosition(target);
            _lastCopiedPosition = target;
        }
    }

    /// <summary>The position to move to: the target plus the offset, held back per axis by the dead zones.</summary>
    public Vector3 GetTargetPosition()
    {
        if (_target is null)
            return Vector3.Zero;
        Vector3 p = _target.Position + _offset;
        return new Vector3(
            ApplyDeadZone(ref _initialPosition.X, p.X, _xDeadZone),
            ApplyDeadZone(ref _initialPosition.Y, p.Y, _yDeadZone),
            ApplyDeadZone(ref _initialPosition.Z, p.Z, _zDeadZone));
    }

    // The real time one physics step stands for: a frame that runs two steps must not smooth twice its length,
    // and the time scale must not slow the approach.
    private static float UnscaledStep() =>
        Time.TimeScale > 0f ? Time.FixedDeltaTime / Time.TimeScale : Time.UnscaledDeltaTime;

    private static float ApplyDeadZone(ref float anchor, float value, float deadZone)
    {
        if (MathF.Abs(anchor - value) <= deadZone)
            return anchor;
        // The anchor trails by the dead zone's size rather than jumping to the target.
        anchor = value < anchor ? anchor - deadZone : anchor + deadZone;
        return value;
    }

    private void CaptureOffset(Transform target)
    {
        Vector3 targetPosition = target.Position;
        _offset = Transform.Position - targetPosition;
        _defaultPosition = targetPosition + _offset;
        _initialPosition = _defaultPosition;
    }

    private void WritePosition(Vector3 position)
    {
        Vector3 current = Transform.Position;
        Transform.Position = new Vector3(
            _followX ? Mathf.Clamp(position.X, _xMinMaxValue.Min, _xMinMaxValue.Max) : current.X,
            _followY ? Mathf.Clamp(position.Y, _yMinMaxValue.Min, _yMinMaxValue.Max) : current.Y,
            _followZ ? Mathf.Clamp(position.Z, _zMinMaxValue.Min, _zMinMaxValue.Max) : current.Z);
    }
}
