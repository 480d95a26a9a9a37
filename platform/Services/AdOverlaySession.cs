namespace Warline.Platform.Services;

/// <summary>
/// One full-screen advertisement on the screen. Its clock is the engine's unscaled time, because the game's own
/// clock stands still while it is up. A rewarded one counts down and is watched once the countdown ends.
/// </summary>
public sealed class AdOverlaySession
{
    readonly Action<AdOverlaySession> onWatched;
    readonly Action<AdOverlaySession> onClose;

    internal AdOverlaySession(AdKind kind, float countdown, Action<AdOverlaySession> onWatched, Action<AdOverlaySession> onClose)
    {
        Kind = kind;
        Countdown = kind == AdKind.Rewarded ? countdown : 0f;
        this.onWatched = onWatched;
        this.onClose = onClose;
        IsOpen = true;
    }

    public AdKind Kind { get; }

    /// <summary>Seconds a rewarded advertisement must play before it pays; 0 for an interstitial.</summary>
    public float Countdown { get; }

    public float Elapsed { get; private set; }

    public float SecondsLeft => Math.Max(0f, Countdown - Elapsed);

    /// <summary>A rewarded advertisement that played to the end.</summary>
    public bool Watched { get; private set; }

    public bool IsOpen { get; private set; }

    /// <summary>The player closes the advertisement; a rewarded one closed before the end pays nothing.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        onClose(this);
    }

    internal void Advance(float seconds)
    {
        if (!IsOpen || !(seconds > 0f)) return;
        Elapsed += seconds;
        if (Kind == AdKind.Rewarded && !Watched && Elapsed >= Countdown)
        {
            Watched = true;
            onWatched(this);
        }
    }
}
