namespace Warline.Game.Flow;

/// <summary>
/// Values shared by the whole process. Unlike the scene's managers these survive a scene reload, which is why the
/// level's earnings and the hidden panel's switches live here.
/// </summary>
public static class GameStatic
{
    public static int selectedCharacterType;
    public static bool isUndead;
    public static int earnedGold;
    public static float counterTime;
    public static bool isCameraLocated;
}
