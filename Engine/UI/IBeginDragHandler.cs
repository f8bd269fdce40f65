namespace Engine.UI;

/// <summary>Receives the UI event system's BeginDrag events on the element under the pointer (or one of its parents).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
