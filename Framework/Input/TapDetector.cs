using System.Numerics;
using Engine.Core;

namespace Framework.Input;

/// <summary>Classifies one press as a tap, a swipe or a hold from how far (inches) and how long (game seconds) it went.</summary>
public sealed class TapDetector
{
    // A screen that reports no density is measured as a common phone one, so distances stay finite.
    private const float FallbackDpi = 160f;

    private readonly float _distanceLimit;
    private readonly float _timeLimit;
    private bool _isActive;
    private float _touchDownTime;
    private Vector2 _touchDownPosition;

    public TapDetector(float distanceLimit, float timeLimit)
    {
        _distanceLimit = distanceLimit;
        _timeLimit = timeLimit;
    }

    public void RegisterTouchDown(Vector2 position)
    {
        _isActive = true;
        _touchDownTime = Time.TimeSinceStart;
        _touchDownPosition = position;
    }

    /// <summary>While the touch moves: <see cref="TouchResult.Swipe"/> once it has gone too far.</summary>
    public TouchResult Update(Vector2 position)
    {
        if (!_isActive || Distance(position) <= _distanceLimit)
            return TouchResult.None;
        _isActive = false;
        return TouchResult.Swipe;
    }

    /// <summary>While the touch is held: <see cref="TouchResult.Hold"/> once it has lasted too long.</summary>
    public TouchResult Update()
    {
        if (!_isActive || Elapsed <= _timeLimit)
            return TouchResult.None;
        _isActive = false;
        return TouchResult.Hold;
    }

    public TouchResult RegisterTouchUp(Vector2 position)
    {
        if (!_isActive)
            return TouchResult.None;
        _isActive = false;
        if (Elapsed >= _timeLimit)
            return TouchResult.None;
        return Distance(position) < _distanceLimit ? TouchResult.Tap : TouchResult.Swipe;
    }

    private float Elapsed => Time.TimeSinceStart - _touchDownTime;

    private float Distance(Vector2 position)
    {
        float dpi = Display.Dpi;
        return Vector2.Distance(_touchDownPosition, position) / (dpi > 0f ? dpi : FallbackDpi);
    }
}
