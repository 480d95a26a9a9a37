using Warline.Platform.Core;

namespace Warline.Game.Services;

/// <summary>
/// The advertising controller. Stand-in until the services land: it registers itself, survives scene loads, and
/// shows nothing.
/// </summary>
public class AdmobAds : Behaviour
{
    public static AdmobAds admob;

    protected override void Awake()
    {
        if (admob.IsAlive())
        {
            Destroy(gameObject);
            return;
        }
        admob = this;
        DontDestroyOnLoad(gameObject);
    }

    public void ShowInterstitialAd() { }

    public void ShowRewardedAd(int rwdNum) { }
}
