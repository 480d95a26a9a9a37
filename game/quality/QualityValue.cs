namespace Warline.Game.Quality;

/// <summary>The saved calibration result: whether it is done, and the level it settled on.</summary>
public sealed class QualityValue
{
    public bool areSettingsDone;
    public int qualityValue;
}
