using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Framework.Extensions;
using Framework.Utils.Debug;
using Framework.Utils.Math;
using Framework.Utils.Positioning;
using Source.Configuration;
using Source.Tools;

namespace Source.Camera;

/// <summary>
/// Drives the game camera, a rig of three transforms: this root, moved after the leader figure by its
/// <see cref="PositionFollower"/> within ranges found by ray casts to the level's <see cref="CameraLimiter"/>s;
/// the anchor below it, posed for a focus and tweened back to its default pose; and the camera below the anchor,
/// which shakes about the anchor's origin.
/// </summary>
public sealed class CameraController : ActivatableBehaviour
{
    private const float LimiterRayLength = 100f;
    private const float CameraResetTime = 0.25f;
    private const float DebugDuration = 1f;

    private bool _isShaking;
    private bool _isInitialized;
    private Vector3 _defaultPosition;
    private Vector3 _defaultRotation;
    private PositionFollower? _positionFollower;
    [Authored] private Engine.Rendering.Camera? _camera;
    [Authored] private Transform? _cameraAnchor;
    [Authored] private bool _useCameraLimiters;
    [Authored] private LayerMask _groundMask;
    [Authored] private LayerMask _wallsMask;
    [Authored] private float _focusTime;
    [Authored] private Ease _focusEase;
    [Authored] private List<AnchorTransform> _focusAnchors = new();

    // Handed to the follower once and then updated in place, so the per-tick limiter update allocates nothing.
    private readonly MinMaxFloatValue _xRange = new();
    private readonly MinMaxFloatValue _yRange = new();
    private readonly Action _onShakeComplete;

    public CameraController() => _onShakeComplete = OnShakeComplete;

    public Engine.Rendering.Camera? Camera => _camera;

    private Transform Anchor => _cameraAnchor
        ?? throw new InvalidOperationException($"The camera controller on '{SceneObject.Name}' has no camera anchor (\"_cameraAnchor\")");

    private Transform CameraTransform => _camera?.Transform
        ?? throw new InvalidOperationException($"The camera controller on '{SceneObject.Name}' has no camera (\"_camera\")");

    protected override void OnInit() => _positionFollower = GetComponent<PositionFollower>();

    protected override void OnPhysicsTick()
    {
        if (IsActive)
            UpdateLimiters();
    }

    /// <summary>The first call captures the anchor's pose as the default; every later one resets tweens and snaps the rig to its target.</summary>
    public void Initialize()
    {
        if (_isInitialized)
        {
            ResetState();
            return;
        }
        _defaultPosition = Anchor.LocalPosition;
        _defaultRotation = Anchor.LocalEulerAngles;
        _isInitialized = true;
    }

    public void ResetState()
    {
        _isShaking = false;
        CameraTransform.KillTweens();
        Anchor.KillTweens();
        _positionFollower?.ResetState();
    }

    public override void Activate(bool isActive)
    {
        base.Activate(isActive);
        FollowPosition(isActive);
    }

    public void FollowPosition(bool value) => _positionFollower?.Activate(value);

    /// <summary>Follows <paramref name="target"/>; the offset to it is captured only before the first <see cref="Initialize"/>, and kept for every later level.</summary>
    public void SetTarget(Transform? target) => _positionFollower?.SetTarget(target, !_isInitialized);

    /// <summary>Moves the anchor to focus pose <paramref name="index"/>; an index without a pose does nothing and drops the callback.</summary>
    public void Focus(int index, bool immediately, Action? callback)
    {
        if (index < 0 || index >= _focusAnchors.Count)
            return;
        AnchorTransform pose = _focusAnchors[index];
        if (!immediately)
        {
            MoveAnchor(pose.Position, pose.Rotation, callback);
            return;
        }
        Anchor.SetLocalPositionAndRotation(pose.Position, Rotation.Euler(pose.Rotation));
        ResetCamera(true);
        callback?.Invoke();
    }

    /// <summary>Tweens the anchor back to the default pose captured by the first <see cref="Initialize"/>.</summary>
    public void UnFocus(Action? callback) => MoveAnchor(_defaultPosition, _defaultRotation, callback);

    /// <summary>The "CameraShake" signal's entry: the value as a <see cref="CameraShakeType"/>, in scaled time.</summary>
    public void Shake(int shakeType) => Shake((CameraShakeType)shakeType, true);

    public void Shake(CameraShakeType cameraShake, bool scaledTime)
    {
        switch (cameraShake)
        {
            case CameraShakeType.LightShake:
                Shake(0.25f, 0.2f, 20, 90f, true, !scaledTime);
                break;
            case CameraShakeType.MediumShake:
                Shake(0.5f, 0.4f, 25, 90f, true, !scaledTime);
                break;
            case CameraShakeType.HardShake:
                Shake(1f, 0.7f, 30, 90f, true, !scaledTime);
                break;
        }
    }

    /// <summary>Shakes the camera about the anchor in the frame tick; a shake still running ends without its completion.</summary>
    public void Shake(float duration, float strength, int vibrato, float randomness, bool fadeOut, bool unscaledTime)
    {
        Transform camera = CameraTransform;
        if (_isShaking)
            camera.KillTweens();
        _isShaking = true;
        // The time-scale setting puts the shake back on the frame tick, which is where it belongs.
        camera.ShakePosition(duration, strength, vibrato, randomness, snapping: false, fadeOut)
            .SetUpdate(UpdateType.Physics)
            .SetUpdate(unscaledTime)
            .OnComplete(_onShakeComplete);
    }

    /// <summary>The desktop has no vibration motor.</summary>
    public void Haptic(CameraShakeType shakeType)
    {
    }

    /// <summary>Whether <paramref name="target"/>'s position is strictly inside the camera's view and in front of it.</summary>
    public bool IsVisible(SceneObject target)
    {
        if (_camera is null)
            return false;
        Vector3 v = _camera.WorldToViewportPoint(target.Transform.Position);
        return v.Z > 0f && v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f;
    }

    private void MoveAnchor(Vector3 position, Vector3 rotation, Action? callback)
    {
        Transform anchor = Anchor;
        anchor.KillTweens();
        anchor.LocalMoveTo(position, _focusTime).SetEase(_focusEase).SetUpdate(UpdateType.Physics);
        anchor.LocalRotateTo(rotation, _focusTime, RotateMode.Fast).SetEase(_focusEase).SetUpdate(UpdateType.Physics);
        // The wait stands apart from the tweens: killing them leaves the callback due.
        if (callback is not null)
            this.WaitForSeconds(_focusTime, callback);
    }

    private void ResetCamera(bool immediately)
    {
        Transform camera = CameraTransform;
        if (immediately)
        {
            camera.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            return;
        }
        camera.LocalMoveTo(Vector3.Zero, CameraResetTime);
        camera.LocalRotateTo(Vector3.Zero, CameraResetTime, RotateMode.Fast);
    }

    private void OnShakeComplete()
    {
        _isShaking = false;
        ResetCamera(false);
    }

    private void UpdateLimiters()
    {
        if (!_useCameraLimiters || _positionFollower is null)
            return;
        Vector3 p = Transform.Position;
        var origin = new Vector3(p.X, p.Y, 0f);

        float minX = float.MinValue, maxX = float.MaxValue;
        if (TryFindLimit(origin, -Vector3.UnitX, _wallsMask, CameraLimiterType.Horizontal, out Vector3 left))
            minX = left.X - LimiterOffset.X;
        if (TryFindLimit(origin, Vector3.UnitX, _wallsMask, CameraLimiterType.Horizontal, out Vector3 right))
            maxX = right.X + LimiterOffset.X;
        SetRange(_xRange, minX, maxX);
        _positionFollower.SetupXMinMaxValue(_xRange);

        float minY = float.MinValue, maxY = float.MaxValue;
        if (TryFindLimit(origin, -Vector3.UnitY, _groundMask, CameraLimiterType.Vertical, out Vector3 below))
            minY = below.Y - LimiterOffset.Y;
        if (TryFindLimit(origin, Vector3.UnitY, _groundMask, CameraLimiterType.Vertical, out Vector3 above))
            maxY = above.Y + LimiterOffset.Y;
        SetRange(_yRange, minY, maxY);
        _positionFollower.SetupYMinMaxValue(_yRange);
    }

    private static Vector2 LimiterOffset => GameConfiguration.GameSettings.CameraLimiterOffset;

    // A range whose far bound falls below its near one shrinks to no width at the near one.
    private static void SetRange(MinMaxFloatValue range, float min, float max)
    {
        range.Min = min;
        range.Max = max < min ? min : max;
    }

    private static bool TryFindLimit(Vector3 origin, Vector3 direction, LayerMask mask, CameraLimiterType type, out Vector3 point)
    {
        point = default;
        if (!Physics.Raycast(origin, direction, out RaycastHit hit, LimiterRayLength, mask))
            return false;
        DebugLines.Add(origin, hit.Point, Color.White, DebugDuration);
        if (hit.Collider.GetComponent<CameraLimiter>() is not { } limiter || limiter.Type != type)
            return false;
        DebugDrawer.DrawWireSphere(hit.Point, 1f, Color.Green, DebugDuration);
        point = hit.Point;
        return true;
    }
}
