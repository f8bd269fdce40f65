namespace Engine.UI;

/// <summary>Receives the UI event system's Drag events on the element under the pointer (or one of its parents).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
