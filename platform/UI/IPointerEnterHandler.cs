namespace Warline.Platform.UI;

/// <summary>A behaviour that hears the pointer arrive over its element (or on a child element that receives pointer input).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
