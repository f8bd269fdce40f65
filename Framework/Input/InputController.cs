using System.Numerics;
using Engine.Core;
using EngineInput = Engine.Input.Input;

namespace Framework.Input;

/// <summary>
/// Follows one finger of the touch list (always index 0) from the moment a touch appears until none is left:
/// raises down, drag (every held frame) and up, and keeps the derived frame delta, direction and normalized
/// position. Positions are screen pixels, y up from the bottom-left corner.
/// </summary>
public sealed class InputController : Behaviour
{
    private static readonly Vector2 DefaultScreenCenter = new(0.5f, 0.5f);

    private Vector2 _touchPosition;
    private Vector2 _lastTouchPosition;
    [Authored] private Vector2 _screenSize = Vector2.One;
    [Authored] private Vector2 _screenCenter = DefaultScreenCenter;
#pragma warning disable CS0414 // shown by editors only
    [Authored] private bool _showScreenSize = false;
#pragma warning restore CS0414
    [Authored] private bool _updateCenterX = default;
    [Authored] private bool _updateCenterY = default;

    public bool IsTouching { get; private set; }

    /// <summary>Movement since the previous frame as fractions of the screen's width and height.</summary>
    public Vector2 FrameDelta { get; private set; }

    /// <summary>Unit vector from the touch-down point to the current position, or zero.</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>The current position mapped into [-1, 1] on each axis around the reference point.</summary>
    public Vector2 NormalizedPosition { get; private set; }

    public event Action<Vector2>? TouchDown;

    public event Action<Vector2>? TouchUp;

    public event Action<Vector2>? Drag;

    /// <summary>The callbacks listening to <see cref="TouchDown"/>, <see cref="TouchUp"/> and <see cref="Drag"/> together.</summary>
    public int ListenerCount =>
        (TouchDown?.GetInvocationList().Length ?? 0) + (TouchUp?.GetInvocationList().Length ?? 0) + (Drag?.GetInvocationList().Length ?? 0);

    protected override void OnInit()
    {
        // The mapping divides by the area's size: refuse an empty area instead of producing NaN positions.
        if (_screenSize.X > 0f && _screenSize.Y > 0f)
            return;
        Log.Error($"InputController on '{SceneObject.Name}': _screenSize ({_screenSize.X}, {_screenSize.Y}) must be greater than 0 on both axes; using 1 for the axis that is not");
        _screenSize = new Vector2(_screenSize.X > 0f ? _screenSize.X : 1f, _screenSize.Y > 0f ? _screenSize.Y : 1f);
    }

    protected override void OnTick()
    {
        int count = EngineInput.TouchCount;
        float w = Display.Width;
        float h = Display.Height;

        if (count >= 1 && !IsTouching)
        {
            IsTouching = true;
            Vector2 p = EngineInput.GetTouch(0).Position;
            _lastTouchPosition = p;
            _touchPosition = p;
            if (_updateCenterX)
                _screenCenter.X = p.X / w;
            if (_updateCenterY)
                _screenCenter.Y = p.Y / h;
            NormalizedPosition = GetNormalizedPosition(_touchPosition);
            TouchDown?.Invoke(_touchPosition);
        }
        else if (count <= 0 && IsTouching)
        {
            IsTouching = false;
            TouchUp?.Invoke(_lastTouchPosition);
            FrameDelta = Vector2.Zero;
            _lastTouchPosition = Vector2.Zero;
            _touchPosition = Vector2.Zero;
            _screenCenter = DefaultScreenCenter;
            NormalizedPosition = Vector2.Zero;
            return;
        }

        if (!IsTouching)
            return;
        Vector2 position = EngineInput.GetTouch(0).Position;
        NormalizedPosition = GetNormalizedPosition(position);
        FrameDelta = new Vector2((position.X - _lastTouchPosition.X) / w, (position.Y - _lastTouchPosition.Y) / h);
        _lastTouchPosition = position;
        Vector2 fromDown = position - _touchPosition;
        float length = fromDown.Length();
        Direction = length > 0.00001f ? fromDown / length : Vector2.Zero;
        Drag?.Invoke(_lastTouchPosition);
    }

    private Vector2 GetNormalizedPosition(Vector2 position)
    {
        float w = Display.Width;
        float h = Display.Height;
        Vector2 half = new(w * 0.5f, h * 0.5f);
        Vector2 reference = new(_screenCenter.X * w, _screenCenter.Y * h);
        Vector2 q = position + (half - reference);
        float sx = _screenSize.X * w;
        float sy = _screenSize.Y * h;
        float mx = (w - sx) * 0.5f;
        float my = (h - sy) * 0.5f;
        float cx = Mathf.Clamp(q.X - mx, 0f, sx);
        float cy = Mathf.Clamp(q.Y - my, 0f, sy);
        return new Vector2(cx / sx * 2f - 1f, cy / sy * 2f - 1f);
    }
}
