/*
 * Reads the current engine's screen size at each access, dropping fractions of a pixel.
 */
using Warline.Platform.Core;

namespace Warline.Platform.Rendering;

/// <summary>The window's size in pixels.</summary>
public static class Screen
{
    public static int width => (int)Engine.Current.ScreenSize.X;
    public static int height => (int)Engine.Current.ScreenSize.Y;
}
