/*
 * Tags each GuiCommand with the GUI call, Box or Label, that recorded it.
 */
namespace Warline.Platform.UI;

public enum GuiCommandKind
{
    Box,
    Label,
}
