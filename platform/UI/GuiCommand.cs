namespace Warline.Platform.UI;

/// <summary>One box or label of the immediate-mode pass, kept for the drawing side. The rectangle is in GUI space: pixels from the window's top left, y down.</summary>
public readonly record struct GuiCommand(GuiCommandKind kind, Rect rect, string text, GUIStyle style);
