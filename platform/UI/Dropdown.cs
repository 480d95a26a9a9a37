using Warline.Platform.Core;
using Warline.Platform.Scenes;

namespace Warline.Platform.UI;

/// <summary>
/// A choice among <see cref="options"/>. A click opens the list below the element (above it when there is no room);
/// a click on an entry chooses it, a click anywhere else closes the list without reaching what lies under it.
/// Choosing another entry calls <see cref="onValueChanged"/> with its index. While focused, Enter opens the list
/// and the arrow keys move the choice.
/// </summary>
public sealed class Dropdown : Selectable, ICheckedData, IPointerClickHandler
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

    /// <summary>
    /// Entry <paramref name="index"/> of the open list on the screen (pixels, origin bottom left): entries as tall as
    /// the element and as wide, stacked below it, or above it when the window has no room below.
    /// </summary>
    public Rect ItemScreenRect(int index)
    {
        var r = rectTransform.ScreenRect;
        bool above = r.y - r.height * options.Count < 0f && r.yMax + r.height * options.Count <= (gameObject.engine?.ScreenSize.Y ?? float.MaxValue);
        float y = above ? r.yMax + r.height * (options.Count - 1 - index) : r.y - r.height * (index + 1);
        return new Rect(r.x, y, r.width, r.height);
    }

    /// <summary>The whole open list on the screen.</summary>
    public Rect ListScreenRect
    {
        get
        {
            if (options.Count == 0) return default;
            var first = ItemScreenRect(0);
            var last = ItemScreenRect(options.Count - 1);
            return Rect.MinMaxRect(first.x, Math.Min(first.y, last.y), first.xMax, Math.Max(first.yMax, last.yMax));
        }
    }

    /// <summary>The entry of the open list under a screen point, or -1.</summary>
    public int ItemAt(System.Numerics.Vector2 screenPoint)
    {
        for (int i = 0; i < options.Count; i++)
            if (ItemScreenRect(i).Contains(screenPoint)) return i;
        return -1;
    }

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
        gameObject.engine?.Ui.DropdownOpened(this);
    }

    public void Hide()
    {
        open = false;
        hoveredItem = -1;
        gameObject.engine?.Ui.DropdownClosed(this);
    }

    IEnumerable<(string field, string problem)> ICheckedData.CheckData() => UiEvents.Problems(onValueChanged, "onValueChanged", typeof(int));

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
