namespace Warline.Platform.Services;

/// <summary>
/// A banner's size. The anchored adaptive size keeps the given width and lets the service choose the height for
/// the screen's current orientation; <see cref="FullWidth"/> follows the window as it is resized.
/// </summary>
public readonly struct AdSize
{
    /// <summary>A width meaning "the whole width of the screen, whatever it is now".</summary>
    public const int FullWidth = -1;

    AdSize(int width, int height, bool adaptive)
    {
        Width = width;
        Height = height;
        IsAnchoredAdaptive = adaptive;
    }

    public int Width { get; }

    /// <summary>Fixed height in pixels; 0 for an adaptive size, whose height comes from <see cref="AdaptiveHeight"/>.</summary>
    public int Height { get; }

    public bool IsAnchoredAdaptive { get; }

    public static AdSize Fixed(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A fixed banner size needs a positive width and height.");
        return new AdSize(width, height, false);
    }

    public static AdSize AnchoredAdaptiveForCurrentOrientation(int width)
    {
        if (width <= 0 && width != FullWidth) throw new ArgumentOutOfRangeException(nameof(width), "A banner width must be positive or FullWidth.");
        return new AdSize(width, 0, true);
    }

    /// <summary>
    /// The height an anchored banner takes on a screen of this size: about a tenth of the shorter side in landscape
    /// and a fourteenth of the height in portrait, kept between 50 and 90 pixels so it stays readable and small.
    /// </summary>
    public static int AdaptiveHeight(int screenWidth, int screenHeight)
    {
        bool landscape = screenWidth >= screenHeight;
        double h = landscape ? screenHeight * 0.1 : screenHeight / 14.0;
        return (int)Math.Round(Math.Clamp(h, 50, 90));
    }
}
