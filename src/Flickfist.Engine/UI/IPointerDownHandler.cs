namespace Flickfist.Engine;

/// <summary>Told when the pointer is pressed over this element (or a child that handles nothing itself).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
