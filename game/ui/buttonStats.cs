using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.UI;

/// <summary>Shows the button's "Stats" child while the pointer rests on the button; a press hides it.</summary>
public class buttonStats : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    GameObject? stats;

    protected override void Start()
    {
        stats = transform.Find("Stats")?.gameObject;
        stats?.SetActive(false);
    }

    public void OnPointerEnter(PointerEventData eventData) => SetShown(true);

    public void OnPointerExit(PointerEventData eventData) => SetShown(false);

    public void OnPointerDown(PointerEventData eventData) => SetShown(false);

    void SetShown(bool shown)
    {
        if (stats.IsAlive()) stats!.SetActive(shown);
    }
}
