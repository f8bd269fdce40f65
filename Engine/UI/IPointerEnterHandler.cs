namespace Engine.UI;

/// <summary>Receives the UI event system's PointerEnter events on the element under the pointer (or one of its parents).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
