using System.Globalization;
using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.UI;

/// <summary>
/// Says when a locked troop card unlocks ("Unlocks at level 6") while the pointer rests on it, and for a moment
/// after a click or a key picks it. The card itself stays locked: its button is not interactable.
/// </summary>
public class LockedCardHint : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    public int unlockLevel = 6;
    public GameObject hint;
    public Text hintText;

    /// <summary>A mark on the card itself ("Level 6") that shows while it is locked.</summary>
    public GameObject? badge;

    /// <summary>How long a click or a key shows the hint, in real seconds.</summary>
    public float showSeconds = 2f;

    float hideAt = -1f;
    bool hovered;

    public bool IsLocked => GetComponent<Button>() is { } b && !b.interactable;

    public string Message => "Unlocks at level " + unlockLevel.ToString(CultureInfo.InvariantCulture);

    public void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        if (IsLocked) Show();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        if (hideAt < 0f) Hide();
    }

    public void OnPointerDown(PointerEventData eventData) => ShowForAWhile();

    /// <summary>A click or a key on the locked card: the hint stays up for a moment.</summary>
    public void ShowForAWhile()
    {
        if (!IsLocked) return;
        Show();
        hideAt = Time.unscaledTime + showSeconds;
    }

    protected override void Update()
    {
        if (badge.IsAlive() && badge!.activeSelf != IsLocked) badge.SetActive(IsLocked);
        if (hideAt < 0f || Time.unscaledTime < hideAt) return;
        hideAt = -1f;
        if (!hovered || !IsLocked) Hide();
    }

    protected override void OnDisable()
    {
        hovered = false;
        hideAt = -1f;
        Hide();
    }

    void Show()
    {
        if (hintText.IsAlive()) hintText.text = Message;
        if (hint.IsAlive()) hint.SetActive(true);
    }

    void Hide()
    {
        // Another card's hint may be up by now; only this card's own message is taken down.
        if (hint.IsAlive() && hint.activeSelf && (!hintText.IsAlive() || hintText.text == Message)) hint.SetActive(false);
    }
}
