using System.Numerics;
using Engine.Core;
using Engine.Input;
using EngineInput = Engine.Input.Input;

namespace Source.UI.Desktop;

/// <summary>
/// Steering from the keyboard, fed into the touch list as a finger of its own: while a steering key is held the finger
/// is down, moving sideways while a left or right key is held; letting go of every key lifts it. The game reads it
/// like any finger. A real finger or the mouse comes first, and time standing still (the pause) lifts it too.
/// </summary>
public sealed class KeyboardSteering : Behaviour
{
    [Authored] private int _fingerId = 100;
    /// <summary>Sideways speed of the finger, in screen widths per second of real time.</summary>
    [Authored] private float _speed = 0.6f;
    /// <summary>Where the finger goes down, as fractions of the screen's width and height.</summary>
    [Authored] private Vector2 _touchPoint = new(0.5f, 0.35f);
    [Authored] private KeyCode[] _leftKeys = { KeyCode.LeftArrow, KeyCode.A };
    [Authored] private KeyCode[] _rightKeys = { KeyCode.RightArrow, KeyCode.D };
    [Authored] private KeyCode[] _runKeys = { KeyCode.Space, KeyCode.UpArrow };
    private bool _isDown;
    private Vector2 _position;

    /// <summary>Whether the keyboard's finger is down now.</summary>
    public bool IsDown => _isDown;

    protected override void OnTick()
    {
        bool left = AnyHeld(_leftKeys);
        bool right = AnyHeld(_rightKeys);
        if (!(left || right || AnyHeld(_runKeys)) || Time.TimeScale <= 0f || OtherFingerDown())
        {
            Lift();
            return;
        }
        TouchInput touches = SceneObject.World.Touches;
        if (!_isDown)
        {
            _position = new Vector2(_touchPoint.X * Display.Width, _touchPoint.Y * Display.Height);
            touches.ScriptDown(_fingerId, _position);
            _isDown = true;
            return;
        }
        float direction = (right ? 1f : 0f) - (left ? 1f : 0f);
        if (direction == 0f)
            return;
        _position.X += direction * _speed * Display.Width * Time.UnscaledDeltaTime;
        touches.ScriptMove(_fingerId, _position);
    }

    protected override void OnDisable() => Lift();

    private void Lift()
    {
        if (!_isDown)
            return;
        _isDown = false;
        SceneObject.World.Touches.ScriptUp(_fingerId);
    }

    private bool OtherFingerDown()
    {
        for (int i = 0; i < EngineInput.TouchCount; i++)
        {
            Touch touch = EngineInput.GetTouch(i);
            if (touch.FingerId != _fingerId && touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                return true;
        }
        return false;
    }

    private static bool AnyHeld(KeyCode[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (EngineInput.GetKey(keys[i]))
                return true;
        return false;
    }
}
