using Warline.Platform.Core;
using Warline.Platform.Scenes;
using Warline.Platform.UI;

namespace Warline.Game.Castle;

/// <summary>
/// Calls one set of bindings when its element is pressed and another when the press ends, for controls that act
/// while held (the camera's arrow buttons). A press that is switched off while held is released too.
/// </summary>
public class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler, ICheckedData
{
    public List<UiBinding> onPress = new();
    public List<UiBinding> onRelease = new();

    bool held;

    public void OnPointerDown(PointerEventData eventData)
    {
        held = true;
        onPress.Invoke(null, $"HoldButton on '{name}', onPress");
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    // An arrow must not stay held when its controls are hidden under the finger.
    protected override void OnDisable() => Release();

    void Release()
    {
        if (!held) return;
        held = false;
        onRelease.Invoke(null, $"HoldButton on '{name}', onRelease");
    }

    IEnumerable<(string field, string problem)> ICheckedData.CheckData()
    {
        foreach (var (list, field) in new[] { (onPress, "onPress"), (onRelease, "onRelease") })
            for (int i = 0; i < list.Count; i++)
            {
                var problem = list[i] is null ? "the binding is empty" : list[i].Problem(null);
                if (problem is not null) yield return ($"{field}[{i}].method", problem);
            }
    }
}
