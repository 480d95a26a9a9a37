using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.UI;

/// <summary>Routes the pointer to the topmost interface element and collects the immediate-mode GUI of the frame.</summary>
public sealed class UiSystem
{
    readonly Engine engine;

    internal UiSystem(Engine engine) => this.engine = engine;

    /// <summary>Pointer enter / leave / press / click routing, at the start of the frame.</summary>
    internal void ProcessInput() { }

    internal void BeginGui() { }

    internal void EndGui() { }

    /// <summary>True when the pointer is over an element that receives pointer input.</summary>
    public bool IsPointerOverUi() => false;

    /// <summary>The screen point (pixels, bottom left origin) at the centre of an element, for clicks by name.</summary>
    public Vector2? ScreenCentreOf(GameObject element) => null;

    /// <summary>The text of every active text label, by object name, in creation order.</summary>
    public IEnumerable<(string name, string text)> ActiveTexts() { yield break; }

    internal void Clear() { }
}
