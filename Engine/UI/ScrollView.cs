using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging, horizontally, vertically or both, and lets it glide
/// on with a decaying velocity after release. With clamping on, the content never leaves the viewport uncovered.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    [Authored] private UIRect? _content;
    [Authored] private UIRect? _viewport;
    [Authored] private bool _horizontal = true;
    [Authored] private bool _vertical = true;
    [Authored] private bool _inertia = true;
    [Authored] private float _decelerationRate = 0.135f;
    [Authored] private bool _clamped = true;

    private bool _dragging;
    private Vector2 _velocity;
    private Vector2 _lastPosition;

    public UIRect? Content { get => _content; set => _content = value; }

    /// <summary>The visible area; the scroll view's own rectangle when none is set.</summary>
    public UIRect? Viewport { get => _viewport ?? SceneObject.GetComponent<UIRect>(); set => _viewport = value; }

    public bool Horizontal { get => _horizontal; set => _horizontal = value; }

    public bool Vertical { get => _vertical; set => _vertical = value; }

    public bool Inertia { get => _inertia; set => _inertia = value; }

    /// <summary>Fraction of the velocity left after one second of gliding.</summary>
    public float DecelerationRate { get => _decelerationRate; set => _decelerationRate = value; }

    public bool Clamped { get => _clamped; set => _clamped = value; }

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    public void OnPointerDown(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        if (_content is not null)
            _lastPosition = _content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || _content is null)
            return;
        float scale = CanvasScale();
        Vector2 d = eventData.Delta / scale;
        if (!_horizontal) d.X = 0;
        if (!_vertical) d.Y = 0;
        _content.AnchoredPosition = Clamp(_content.AnchoredPosition + d);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0)
        {
            Vector2 v = (_content.AnchoredPosition - _lastPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1f, dt * 10f));
        }
        _lastPosition = _content.AnchoredPosition;
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    // An inactive handler hears no end of the drag, so switching off ends it here.
    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void OnLateTick()
    {
        if (_dragging || _content is null)
            return;
        float dt = Time.UnscaledDeltaTime;
        if (!_inertia)
            _velocity = Vector2.Zero;
        if (_velocity == Vector2.Zero || dt <= 0)
            return;
        _velocity *= MathF.Pow(_decelerationRate, dt);
        if (_velocity.LengthSquared() < 1f)
            _velocity = Vector2.Zero;
        Vector2 before = _content.AnchoredPosition + _velocity * dt;
        Vector2 after = Clamp(before);
        if (after.X != before.X) _velocity.X = 0;
        if (after.Y != before.Y) _velocity.Y = 0;
        _content.AnchoredPosition = after;
    }

    /// <summary>Keeps the content covering the viewport on each scrolling axis (or aligned at its start when smaller).</summary>
    private Vector2 Clamp(Vector2 position)
    {
        if (!_clamped || _content is null || Viewport is not { } viewport)
            return position;
        Vector2 old = _content.AnchoredPosition;
        _content.AnchoredPosition = position;
        Rect c = _content.Rect, v = viewport.Rect;
        _content.AnchoredPosition = old;
        Vector2 shift = Vector2.Zero;
        if (c.Width <= v.Width) shift.X = v.X - c.X;
        else if (c.X > v.X) shift.X = v.X - c.X;
        else if (c.Max.X < v.Max.X) shift.X = v.Max.X - c.Max.X;
        if (c.Height <= v.Height) shift.Y = v.Max.Y - c.Max.Y;
        else if (c.Max.Y < v.Max.Y) shift.Y = v.Max.Y - c.Max.Y;
        else if (c.Y > v.Y) shift.Y = v.Y - c.Y;
        return position + shift;
    }

    private float CanvasScale()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c)
                return c.ScaleFactor;
        return 1f;
    }
}
