/*
 * Turns the UI event system's handler calls into C# events, so code that isn't on this element can
 * react to its pointer. Each handler passes its event data on to the event of the same kind and
 * keeps no state of its own. TouchEffect, for instance, subscribes to press, drag and release
 * here.
 */
using Engine.UI;
using Framework.Extensions;
using Framework.Tools.Singleton;

namespace Framework.Input;

/// <summary>Republishes the UI event system's pointer callbacks for its element as events anyone can subscribe to.</summary>
public sealed class InputEventProvider : MonoSingleton<InputEventProvider>,
    IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Each event keeps a reference to its subscribers, so one with a shorter life must remove its
    /// handler, as TouchEffect does in OnDestroy.
    /// </summary>
    public event Action<PointerEventData>? PointerClick;

    public event Action<PointerEventData>? PointerEnter;

    public event Action<PointerEventData>? PointerExit;

    public event Action<PointerEventData>? PointerDown;

    public event Action<PointerEventData>? PointerUp;

    public event Action<PointerEventData>? BeginDrag;

    public event Action<PointerEventData>? Drag;

    public event Action<PointerEventData>? EndDrag;

    /// <summary>
    /// SafeInvoke is an extension method, so it can be called even while the event is null for lack
    /// of subscribers.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) => PointerClick.SafeInvoke(eventData);

    public void OnPointerEnter(PointerEventData eventData) => PointerEnter.SafeInvoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => PointerExit.SafeInvoke(eventData);

    public void OnPointerDown(PointerEventData eventData) => PointerDown.SafeInvoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => PointerUp.SafeInvoke(eventData);

    public void OnBeginDrag(PointerEventData eventData) => BeginDrag.SafeInvoke(eventData);

    public void OnDrag(PointerEventData eventData) => Drag.SafeInvoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => EndDrag.SafeInvoke(eventData);
}
