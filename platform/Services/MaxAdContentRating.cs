namespace Warline.Platform.Services;

/// <summary>The most mature advertisement content a request accepts.</summary>
public enum MaxAdContentRating
{
    Unspecified,
    G,
    PG,
    T,
    MA,
}
