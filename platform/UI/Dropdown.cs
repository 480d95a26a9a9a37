using Warline.Platform.Core;

namespace Warline.Platform.UI;

/// <summary>
/// A choice among <see cref="options"/>. A click opens the list below the element (above it when there is no room);
/// a click on an entry chooses it, a click anywhere else closes the list without reaching what lies under it.
/// Choosing another entry calls <see cref="onValueChanged"/> with its index. While focused, Enter opens the list
/// and the arrow keys move the choice.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public List<string> options = new();

    /// <summary>Shows the chosen option's text; updated whenever the choice changes.</summary>
    public Text? captionText;

    public List<UiBinding> onValueChanged = new();

    /// <summary>Colours of the open list: its background, the entry under the pointer, the chosen entry's mark, and the entries' text.</summary>
    public Color listColor = Color.white;
    public Color itemHighlightColor = new(0.8f, 0.87f, 1f);
    public Color itemCheckColor = new(0.2f, 0.2f, 0.2f);
    public Color itemTextColor = new(0.196f, 0.196f, 0.196f);

    [SerializeField("value")] int valueData;

    [NonSerialized] bool open;
    [NonSerialized] internal int hoveredItem = -1;

    /// <summary>The chosen index, always a valid index of the options (0 when there are none).</summary>
    public int value
    {
        get => Constrain(valueData);
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public bool isOpen => open && isActiveAndEnabled;

    /// <summary>The entry under the pointer in the open list, or -1.</summary>
    public int highlightedItem => isOpen ? hoveredItem : -1;

    int Constrain(int v) => options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);

    void Set(int v, bool notify)
    {
        var old = value;
        valueData = Constrain(v);
        RefreshShownValue();
        if (notify && valueData != old) onValueChanged.Invoke(valueData, $"Dropdown on '{name}', onValueChanged");
    }

    /// <summary>Writes the chosen option into the caption.</summary>
    public void RefreshShownValue()
    {
        if (captionText.IsAlive()) captionText!.text = options.Count == 0 ? "" : options[value];
    }

    public void Show()
    {
        if (!IsInteractable() || options.Count == 0) return;
        open = true;
        hoveredItem = value;
        gameObject.engine?.Ui.SetOpenDropdown(this);
    }

    public void Hide()
    {
        open = false;
        hoveredItem = -1;
        gameObject.engine?.Ui.SetOpenDropdown(null);
    }

    protected override void Awake()
    {
        UiEvents.Check(onValueChanged, this, "onValueChanged", typeof(int));
        RefreshShownValue();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (isOpen) Hide(); else Show();
    }

    internal override void OnSubmit()
    {
        if (!isOpen) { Show(); return; }
        var chosen = hoveredItem;
        Hide();
        if (chosen >= 0) value = chosen;
    }

    internal override void OnMove(int step)
    {
        if (!IsInteractable() || options.Count == 0) return;
        if (isOpen) hoveredItem = Math.Clamp((hoveredItem < 0 ? value : hoveredItem) + step, 0, options.Count - 1);
        else value = Math.Clamp(value + step, 0, options.Count - 1);
    }

    /// <summary>A click on entry <paramref name="index"/> of the open list.</summary>
    internal void Choose(int index)
    {
        Hide();
        if (index >= 0 && index < options.Count) value = index;
    }

    internal override void OnDeactivated()
    {
        if (open) Hide();
        base.OnDeactivated();
    }
}
