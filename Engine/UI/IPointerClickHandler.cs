namespace Engine.UI;

/// <summary>Receives the UI event system's PointerClick events on the element under the pointer (or one of its parents).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
