namespace Flickfist.Engine;

/// <summary>Told every frame the pointer moves while a press that began on this element is held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
