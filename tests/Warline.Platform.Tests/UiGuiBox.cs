/*
 * Gives tests an immediate-mode box at a fixed rectangle, 30 by 40 at (10, 20), behind an on/off
 * flag.
 */
using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Platform.Tests;

/// <summary>Draws one immediate-mode box while visible.</summary>
public sealed class UiGuiBox : Behaviour
{
    public bool visible = true;

    protected override void OnGUI()
    {
        if (visible) GUI.Box(new Rect(10, 20, 30, 40), "");
    }
}
