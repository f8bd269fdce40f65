namespace Engine.UI;

/// <summary>Receives the UI event system's PointerDown events on the element under the pointer (or one of its parents).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
