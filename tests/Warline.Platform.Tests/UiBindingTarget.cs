using Warline.Platform.Core;

namespace Warline.Platform.Tests;

/// <summary>Methods for scene-data bindings to call; each call is written to <see cref="calls"/>.</summary>
public sealed class UiBindingTarget : Behaviour
{
    public static readonly List<string> calls = new();

    public string label = "";

    public void OnPlay() => calls.Add($"{label}OnPlay");
    public void Pick(int index) => calls.Add($"{label}Pick {index}");
    public void SetVolume(float v) => calls.Add($"{label}SetVolume {v}");
    public void Say(string text) => calls.Add($"{label}Say {text}");
    public void Toggle(bool on) => calls.Add($"{label}Toggle {on}");
}
