using Warline.Platform.Core;

namespace Warline.Game.Quality;

/// <summary>
/// Starts the calibration's measurement by itself on the first frame, so a device without a saved result is
/// measured in the background of the menu. A device that has its result is left alone, and so is a run without a
/// window: its frames come at a fixed rate that says nothing about this machine, and the result it saved would stand
/// for the windowed game. Neither is a run started at a chosen level.
/// </summary>
public class QualityAutoStart : Behaviour
{
    protected override void Start()
    {
        if (Application.isHeadless || Engine.Current.Quality.LevelChosenForRun) return;
        DeviceQualitySettings.deviceQuality?.DefineAndSetQualityLevel();
    }
}
