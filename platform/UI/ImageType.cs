namespace Warline.Platform.UI;

/// <summary>How an image covers its rectangle: all of it, or the part given by its fill amount.</summary>
public enum ImageType
{
    Simple,
    Filled,
}
