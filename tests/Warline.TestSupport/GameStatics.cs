using Warline.Game.Flow;
using Warline.Game.Services;

namespace Warline.TestSupport;

/// <summary>
/// The game's process-wide values, which outlive a scene by design: a test or benchmark that loads the game's
/// scenes starts them from what a fresh process has.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        GameStatic.selectedCharacterType = 0;
        GameStatic.isUndead = false;
        GameStatic.earnedGold = 0;
        GameStatic.counterTime = 0f;
        GameStatic.isCameraLocated = false;
        AdmobAds.admob = null;
    }
}
