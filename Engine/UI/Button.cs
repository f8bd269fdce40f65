using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A control that raises <see cref="OnClick"/> when pressed and released on it. Its target graphic is tinted
/// for the normal, hover, pressed and disabled looks and shrinks a little while pressed.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    [Authored] private bool _interactable = true;
    [Authored] private Graphic? _targetGraphic;
    [Authored] private Color _normalColor = Color.White;
    [Authored] private Color _highlightedColor = new(0.92f, 0.92f, 0.92f);
    [Authored] private Color _pressedColor = new(0.75f, 0.75f, 0.75f);
    [Authored] private Color _disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);
    [Authored] private float _pressedScale = 0.95f;
    [Authored] private UIEvent _onClick = new();

    private bool _hovered, _pressed;
    private Vector3 _restScale = Vector3.One;

    public bool Interactable { get => _interactable; set { _interactable = value; if (!value) _pressed = false; ApplyLook(); } }

    public Graphic? TargetGraphic { get => _targetGraphic; set => _targetGraphic = value; }

    public UIEvent OnClick => _onClick;

    public bool IsHovered => _hovered;

    public bool IsPressed => _pressed;

    /// <summary>Whether a click would be taken now: enabled, interactable and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    protected internal override void OnInit()
    {
        _targetGraphic ??= SceneObject.GetComponent<Graphic>();
        _restScale = Transform.LocalScale;
    }

    protected internal override void OnEnable() => ApplyLook();

    protected internal override void OnDisable()
    {
        _hovered = _pressed = false;
        ApplyLook();
    }

    protected internal override void OnTick() => ApplyTint();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        _pressed = true;
        ApplyLook();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyLook();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        _onClick.Invoke();
    }

    public void OnPointerEnter(PointerEventData eventData) => _hovered = true;

    public void OnPointerExit(PointerEventData eventData) => _hovered = false;

    private void ApplyLook()
    {
        ApplyTint();
        // Only on a change of state, so tweens of the button's scale are left alone otherwise.
        if (Initialized)
            Transform.LocalScale = _pressed && IsInteractable() ? _restScale * _pressedScale : _restScale;
    }

    private void ApplyTint()
    {
        bool on = IsInteractable();
        Color look = !on ? _disabledColor : _pressed ? _pressedColor : _hovered ? _highlightedColor : _normalColor;
        if (_targetGraphic is not null && EngineObject.Exists(_targetGraphic))
            _targetGraphic.Tint = look;
    }
}
