using Warline.Platform.Core;

namespace Warline.Platform.UI;

/// <summary>
/// An element the player works: it tints its target graphic by state (normal, highlighted under the pointer,
/// pressed, disabled) and can take the keyboard focus. A non-interactable one shows the disabled colour and ignores
/// the pointer and the keyboard, but still stops the pointer from reaching what lies under it.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;

    /// <summary>The graphic that shows the state; the graphic on the same object when not given.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color selectedColor = new(0.96f, 0.96f, 0.96f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The ring drawn round the element while it has the keyboard focus.</summary>
    public Color focusRingColor = new(1f, 0.85f, 0.3f);

    [NonSerialized] internal bool pointerInside;
    [NonSerialized] internal bool pointerDown;
    [NonSerialized] internal bool hasFocus;

    public bool IsInteractable() => interactable && isActiveAndEnabled;

    public RectTransform rectTransform => Canvas.GetOrAddRect(gameObject);

    /// <summary>The state the element shows now.</summary>
    public SelectionState currentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown && pointerInside) return SelectionState.Pressed;
            if (pointerInside) return SelectionState.Highlighted;
            return hasFocus ? SelectionState.Selected : SelectionState.Normal;
        }
    }

    public Color ColorFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Selected => selectedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };

    /// <summary>Lays the state's colour over the target graphic; the layout pass calls it each frame.</summary>
    internal void ApplyTint()
    {
        var g = targetGraphic ?? GetComponent<Graphic>();
        if (g is not null) g.tint = ColorFor(currentState);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => pointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => pointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        pointerDown = true;
        gameObject.engine?.Ui.SetSelected(gameObject);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => pointerDown = false;

    /// <summary>Enter on the focused element (or a key the element understands), from the keyboard routing.</summary>
    internal virtual void OnSubmit() { }

    /// <summary>Left / right (or down / up) arrows while focused: -1 or +1.</summary>
    internal virtual void OnMove(int direction) { }

    internal override void OnActivated() => Canvas.GetOrAddRect(gameObject);

    internal override void OnDeactivated()
    {
        pointerInside = false;
        pointerDown = false;
        gameObject.engine?.Ui.ForgetSelectable(this);
    }
}
