namespace Warline.Platform.Services;

/// <summary>A banner: it shows itself once loaded and stays until destroyed.</summary>
public interface IBannerView
{
    void LoadAd(AdRequest request);
    bool IsLoaded { get; }
    void Destroy();
}
