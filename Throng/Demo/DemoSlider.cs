using Engine.Core;
using Engine.UI;

namespace Throng.Demo;

/// <summary>A horizontal slider for the animation demo: pressing or dragging sets its value from the pointer's x.</summary>
public sealed class DemoSlider : Behaviour, IPointerDownHandler, IDragHandler
{
    [Authored] private Image? _fill = null;
    [Authored] private float _value;

    /// <summary>From 0 (left) to 1 (right).</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Mathf.Clamp01(value);
            if (_fill is not null)
                _fill.FillAmount = _value;
        }
    }

    /// <summary>Set once someone has touched the slider.</summary>
    public bool Touched { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData);

    public void OnDrag(PointerEventData eventData) => Follow(eventData);

    private void Follow(PointerEventData e)
    {
        Touched = true;
        UIRect? rect = GetComponent<UIRect>();
        if (rect is null)
            return;
        Rect r = rect.ScreenRect;
        Value = r.Width > 0f ? (e.Position.X - r.X) / r.Width : 0f;
    }

    protected override void OnInit() => Value = _value;
}
