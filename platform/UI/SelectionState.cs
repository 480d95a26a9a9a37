namespace Warline.Platform.UI;

/// <summary>The look a button or slider has right now, chosen by the pointer, the keyboard focus and its interactable switch.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
