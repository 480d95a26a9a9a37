using Warline.Platform.Core;

namespace Warline.Game.Quality;

/// <summary>
/// Starts the calibration's measurement by itself on the first frame, so a device without a saved result is
/// measured in the background of the menu. A device that has its result is left alone.
/// </summary>
public class QualityAutoStart : Behaviour
{
    protected override void Start() => DeviceQualitySettings.deviceQuality?.DefineAndSetQualityLevel();
}
