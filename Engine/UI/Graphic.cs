using Engine.Core;

namespace Engine.UI;

/// <summary>Base of the drawn UI elements: a colour with alpha, and whether pointers can land on it.</summary>
public abstract class Graphic : Behaviour
{
    [Authored] private Color _color = Color.White;
    [Authored] private bool _raycastTarget = true;
    private UIRect? _rect;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>A multiplier set by controls for their looks (hover, pressed, disabled).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether pointer events may land on this element.</summary>
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    public UIRect RectTransform => _rect ??= SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();

    public Color DrawnColor => _color * Tint;
}
