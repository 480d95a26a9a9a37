namespace Warline.Platform.UI;

/// <summary>A behaviour that hears the release of a press that began on its element (or on a child element that receives pointer input).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
