using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>One pointer as the UI event system reports it to handlers: where it is, where it was pressed, and what it is over.</summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>The touch's finger id; 0 is the mouse.</summary>
    public int PointerId { get; }

    /// <summary>Screen position in pixels, y up from the bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Still counts as a click when released (it has not turned into a drag).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The object that received the pointer-down, if any.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag events, if any.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost element under the pointer.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>Unscaled time of the press.</summary>
    public float PressTime { get; internal set; }

    /// <summary>Set by a handler that has dealt with the event.</summary>
    public bool Used { get; set; }

    public void Use() => Used = true;
}
