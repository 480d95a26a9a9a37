using Warline.Platform.Core;
using Warline.Platform.Diagnostics;
using Warline.Platform.Services;

namespace Warline.Game.Services;

/// <summary>
/// Starts the analytics and social services when its object is created, and carries the level progression events
/// of the game flow to analytics. Both services accept the fresh start that every scene reload brings.
/// </summary>
public class SdkManager : Behaviour
{
    protected override void Awake()
    {
        var services = SdkServices.Current;
        services.Analytics.Initialize();
        services.Social.Init(OnInitComplete, OnVisibilityChanged);
    }

    /// <summary>The social service is ready; it may call this on its own thread, so it only writes a line.</summary>
    public void OnInitComplete() => Log.Info("Success - Check log for details");

    /// <summary>The social service's screens hid or revealed the game: the game neither pauses nor changes speed.</summary>
    public void OnVisibilityChanged(bool isGameShown) { }

    /// <summary>One progression event; <paramref name="progressionName"/> is the one-based level number in plain digits.</summary>
    public static void SendProgressionEvent(ProgressionStatus status, string progressionName)
    {
        var sdkStatus = status switch
        {
            ProgressionStatus.Complete => ProgressionEventStatus.Complete,
            ProgressionStatus.Fail => ProgressionEventStatus.Fail,
            _ => ProgressionEventStatus.Start,
        };
        SdkServices.Current.Analytics.AddProgressionEvent(sdkStatus, progressionName);
    }
}
