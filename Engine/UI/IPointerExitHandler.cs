namespace Engine.UI;

/// <summary>Receives the UI event system's PointerExit events on the element under the pointer (or one of its parents).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
