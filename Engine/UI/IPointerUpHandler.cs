namespace Engine.UI;

/// <summary>Receives the UI event system's PointerUp events on the element under the pointer (or one of its parents).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
