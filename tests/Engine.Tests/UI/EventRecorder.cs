/*
 * Funnels eight kinds of pointer event through one method that logs the object's name with the
 * event and keeps the event data.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it receives into a shared list as "Object:event".</summary>
public sealed class EventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Replaceable, so that several recorders can write into one list and the order of events
    /// between objects can be checked.
    /// </summary>
    public List<string> Log = new();
    /// <summary>
    /// Overwritten by every event, so read it right after the step of interest; null until the
    /// first one arrives.
    /// </summary>
    public PointerEventData? Last;

    private void Add(string e, PointerEventData d)
    {
        Log.Add($"{Name}:{e}");
        Last = d;
    }

    public void OnPointerDown(PointerEventData d) => Add("down", d);
    public void OnPointerUp(PointerEventData d) => Add("up", d);
    public void OnPointerClick(PointerEventData d) => Add("click", d);
    public void OnPointerEnter(PointerEventData d) => Add("enter", d);
    public void OnPointerExit(PointerEventData d) => Add("exit", d);
    public void OnBeginDrag(PointerEventData d) => Add("begin-drag", d);
    public void OnDrag(PointerEventData d) => Add("drag", d);
    public void OnEndDrag(PointerEventData d) => Add("end-drag", d);
}
