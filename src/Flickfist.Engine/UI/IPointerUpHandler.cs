namespace Flickfist.Engine;

/// <summary>Told when a press that began on this element is released, wherever the pointer is by then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
