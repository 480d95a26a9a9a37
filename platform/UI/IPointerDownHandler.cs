namespace Warline.Platform.UI;

/// <summary>A behaviour that hears a press on its element (or on a child element that receives pointer input).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
