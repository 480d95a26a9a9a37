using System.Runtime.CompilerServices;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;
using Warline.Platform.Scenes;

namespace Warline.Platform.Services;

/// <summary>
/// The three outside services of one engine: advertising, analytics and the social network, as local stand-ins
/// configured from content/config/services.json. Made on first use; at the start of every frame it hands their
/// events to the main thread.
/// </summary>
public sealed class SdkServices
{
    static readonly ConditionalWeakTable<Engine, SdkServices> byEngine = new();

    readonly Engine engine;
    readonly SdkWorker worker;
    bool stopped;

    SdkServices(Engine engine, ServicesConfig config)
    {
        this.engine = engine;
        Config = config;
        MainThread = new MainThreadQueue();
        worker = new SdkWorker("Services");
        AdvertisingStandIn = new AdvertisingStandIn(engine, config.Advertising, worker, MainThread);
        AnalyticsStandIn = new AnalyticsStandIn(config.Analytics, engine.Options.DataDirectory);
        SocialStandIn = new SocialStandIn(config.Social, worker);
        Presenter = new AdPresenter(engine, AdvertisingStandIn);
        engine.FrameStarting += BeginFrame;
        engine.ShuttingDown += Stop;
    }

    /// <summary>The services of the running engine.</summary>
    public static SdkServices Current => For(Engine.Current);

    public static SdkServices For(Engine engine)
    {
        if (byEngine.TryGetValue(engine, out var services)) return services;
        ServicesConfig config;
        try
        {
            config = ServicesConfig.Load(engine.Content);
        }
        catch (SceneFormatException ex)
        {
            // The game plays on without its services, as it does when they are unreachable; the log says why, once.
            Log.Error($"{ex.Message}. Advertising, analytics and the social service run unconfigured.");
            config = new ServicesConfig();
        }
        services = new SdkServices(engine, config);
        byEngine.Add(engine, services);
        return services;
    }

    /// <summary>The services of an engine if something has started them (drawing and summaries need not start them).</summary>
    public static bool TryGet(Engine engine, out SdkServices services) => byEngine.TryGetValue(engine, out services!);

    /// <summary>Starts the services of an engine with a configuration of the caller's (tests, tools).</summary>
    public static SdkServices Install(Engine engine, ServicesConfig config)
    {
        if (byEngine.TryGetValue(engine, out _)) throw new InvalidOperationException("The services of this engine have already started.");
        var services = new SdkServices(engine, config);
        byEngine.Add(engine, services);
        return services;
    }

    public ServicesConfig Config { get; }

    public MainThreadQueue MainThread { get; }

    public int WorkerThreadId => worker.ThreadId;

    public IAdvertisingSdk Advertising => AdvertisingStandIn;
    public IAnalyticsSdk Analytics => AnalyticsStandIn;
    public ISocialSdk Social => SocialStandIn;

    public AdvertisingStandIn AdvertisingStandIn { get; }
    public AnalyticsStandIn AnalyticsStandIn { get; }
    public SocialStandIn SocialStandIn { get; }

    /// <summary>The banner strip and the full-screen overlays, as interface objects of their own canvases.</summary>
    public AdPresenter Presenter { get; }

    void BeginFrame()
    {
        if (stopped) return;
        AdvertisingStandIn.Advance();
        // Wait for the services' thread so that what it raised for this frame arrives in this frame, in the window
        // and headless alike; it has only hand-overs to do, so the wait is short.
        if (!worker.WaitIdle(TimeSpan.FromSeconds(2)))
            Log.Warn("The services' thread is behind; its events arrive a frame late.");
        MainThread.Drain();
        Presenter.Refresh();
    }

    void Stop()
    {
        if (stopped) return;
        stopped = true;
        engine.FrameStarting -= BeginFrame;
        engine.ShuttingDown -= Stop;
        AdvertisingStandIn.Stop();
        worker.Dispose();
    }
}
