namespace Engine.UI;

/// <summary>Receives the UI event system's EndDrag events on the element under the pointer (or one of its parents).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
