/*
 * Stands in for the social network by posting both callbacks to the shared SdkWorker, so listeners
 * run on its thread and must hand game work to the main thread themselves.
 */
using Warline.Platform.Diagnostics;

namespace Warline.Platform.Services;

/// <summary>The local social network service: initialisation completes on the services' thread.</summary>
public sealed class SocialStandIn : ISocialSdk
{
    readonly SocialSettings settings;
    readonly SdkWorker worker;
    Action<bool>? visibilityChanged;
    bool warnedUnconfigured;

    public SocialStandIn(SocialSettings settings, SdkWorker worker)
    {
        this.settings = settings;
        this.worker = worker;
    }

    public int InitCalls { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onVisibilityChanged)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        InitCalls++;
        // Kept before the configuration check, so visibility changes reach the latest listener
        // even when initialisation never completes.
        visibilityChanged = onVisibilityChanged;
        if (!settings.IsConfigured)
        {
            if (!warnedUnconfigured) Log.Warn("The social service has no application id configured and stays uninitialised.");
            warnedUnconfigured = true;
            return;
        }
        worker.Post(onInitComplete);
    }

    /// <summary>The service's own screens hid (false) or revealed (true) the game.</summary>
    public void RaiseVisibility(bool isGameShown)
    {
        // The local copy fixes the listener at the time of the call; a later Init can't redirect a
        // notice already queued.
        var callback = visibilityChanged;
        if (callback is not null) worker.Post(() => callback(isGameShown));
    }
}
