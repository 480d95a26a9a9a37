using Warline.Platform.Core;
using Warline.Platform.Diagnostics;

namespace Warline.Game.Services;

/// <summary>
/// Starts the analytics and social services and carries the level progression events. Stand-in until the
/// services land: events only reach the debug log.
/// </summary>
public class SdkManager : Behaviour
{
    /// <summary>One progression event; <paramref name="progressionName"/> is the one-based level number.</summary>
    public static void SendProgressionEvent(ProgressionStatus status, string progressionName) =>
        Log.Info($"Progression {status}: {progressionName}");
}
