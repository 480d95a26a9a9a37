namespace Warline.Platform.Services;

/// <summary>Settings that apply to every advertisement request made after they are set.</summary>
public sealed class RequestConfiguration
{
    public bool TagForChildDirectedTreatment { get; init; }
    public bool TagForUnderAgeOfConsent { get; init; }
    public MaxAdContentRating MaxAdContentRating { get; init; } = MaxAdContentRating.Unspecified;
}
