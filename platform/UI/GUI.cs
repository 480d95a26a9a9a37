using Warline.Platform.Core;

namespace Warline.Platform.UI;

/// <summary>
/// The immediate-mode GUI, called from OnGUI. Rectangles are in GUI space: pixels from the window's top left with y
/// growing downwards (screen points, origin bottom left, convert as y = screen height − y). What is drawn is recorded
/// for the frame and drawn on top of every canvas.
/// </summary>
public static class GUI
{
    static readonly GUIStyle box = GUIStyle.DefaultBox;
    static readonly GUIStyle label = GUIStyle.DefaultLabel;

    public static void Box(Rect position, string text) => Box(position, text, box);

    public static void Box(Rect position, string text, GUIStyle? style) => Record(GuiCommandKind.Box, position, text, style ?? box);

    public static void Label(Rect position, string text) => Label(position, text, label);

    public static void Label(Rect position, string text, GUIStyle? style) => Record(GuiCommandKind.Label, position, text, style ?? label);

    static void Record(GuiCommandKind kind, Rect position, string text, GUIStyle style)
    {
        if (Engine.TryGetCurrent(out var e)) e.Ui.RecordGui(new GuiCommand(kind, position, text ?? "", style));
    }
}
