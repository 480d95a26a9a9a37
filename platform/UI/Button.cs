using Warline.Platform.Core;
using Warline.Platform.Scenes;

namespace Warline.Platform.UI;

/// <summary>
/// A push button: a press and a release over it (without leaving it in between) calls <see cref="onClick"/>; Enter
/// does the same when it has the keyboard focus. A non-interactable button never calls it.
/// </summary>
public sealed class Button : Selectable, ICheckedData, IPointerClickHandler
{
    public List<UiBinding> onClick = new();

    /// <summary>Raised on every accepted press, pointer or keyboard, before the bindings run (feedback hooks in here).</summary>
    public event Action? Pressed;

    IEnumerable<(string field, string problem)> ICheckedData.CheckData() => UiEvents.Problems(onClick, "onClick", null);

    protected override void Awake() => UiEvents.Check(onClick, this, "onClick", null);

    public void OnPointerClick(PointerEventData eventData) => Press();

    internal override void OnSubmit() => Press();

    /// <summary>What a click does, for keys and pads that act on a button without the pointer.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        Audio.Sfx.Play("click");
        Pressed?.Invoke();
        onClick.Invoke(null, $"Button on '{name}', onClick");
    }
}
