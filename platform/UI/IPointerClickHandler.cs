namespace Warline.Platform.UI;

/// <summary>A behaviour that hears a click (press and release over the same element) on its element (or on a child element that receives pointer input).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
