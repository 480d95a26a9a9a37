namespace Warline.Platform.UI;

/// <summary>A behaviour that hears the pointer leave its element (or on a child element that receives pointer input).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
