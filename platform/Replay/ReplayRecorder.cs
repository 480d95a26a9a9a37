using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Input;

namespace Warline.Platform.Replay;

/// <summary>
/// Records one battle as the engine consumed it. Started as the battle's scene loads (the clock and the input's
/// carried state are taken then); the game calls <see cref="BeginFrame"/> at the start of every frame, before input
/// is read, and <see cref="AfterUpdates"/> once the frame's updates ran; <see cref="Finish"/> ends it with a verdict.
/// </summary>
public sealed class ReplayRecorder
{
    readonly Engine engine;
    readonly Func<EngineTime, InputCarry, ReplayHeader> header;
    readonly EngineTime startTime;
    readonly InputCarry startCarry;
    readonly List<ReplayFrame> frames = new();
    RawInput? pendingInput;
    float pendingTime;
    long pendingStep;

    /// <param name="header">Builds the header from the clock and input state taken now.</param>
    public ReplayRecorder(Engine engine, Func<EngineTime, InputCarry, ReplayHeader> header)
    {
        this.engine = engine;
        this.header = header;
        startTime = engine.CaptureTime();
        startCarry = engine.Input.CaptureCarry();
    }

    public int FrameCount => frames.Count;

    /// <summary>The frame's time and raw input; the clock has advanced, the input's snapshot is not yet built.</summary>
    public void BeginFrame()
    {
        pendingTime = engine.Clock.UnscaledDeltaTime;
        pendingInput = engine.Input.CaptureRaw();
        pendingStep = StepsSinceStart();
    }

    /// <summary>Closes the frame: whether the clock was held for it, and what a press of the pointer landed on.</summary>
    public void AfterUpdates()
    {
        if (pendingInput is null) return;
        // An overlay (an advertisement) held the clock for the frame; a pause of the game's own is its input's doing.
        bool held = engine.Clock.PausedThisFrame;
        string? click = null;
        if (pendingInput.PressedSinceFrame.Contains(KeyCode.Mouse0)) click = engine.Ui.HitTest(pendingInput.Mouse)?.name;
        // While the clock is held by an overlay, what the player does goes to the overlay, not the battle: such
        // frames replay with the input at rest.
        var input = held ? Rest(pendingInput) : pendingInput;
        bool banner = Services.SdkServices.TryGet(engine, out var services) && services.Presenter.BannerStrip is not null;
        frames.Add(new ReplayFrame(frames.Count, pendingStep, pendingTime, held, banner, input, held ? null : click));
        pendingInput = null;
        Trace?.Add(StateHash.Compute(engine));
    }

    /// <summary>When set, the state hash after every frame's updates: to find the first frame a replay parts from.</summary>
    public List<string>? Trace { get; set; }

    static RawInput Rest(RawInput r) => new(r.Mouse, Array.Empty<KeyCode>(), Array.Empty<KeyCode>(), 0f, "");

    long StepsSinceStart()
    {
        double fixedDt = engine.Clock.FixedDeltaTime;
        return fixedDt > 0 ? (long)Math.Round((engine.Clock.FixedTimeDouble - startTime.FixedTime) / fixedDt) : 0;
    }

    /// <summary>The whole battle, with the state as it stands now as its end.</summary>
    public Replay Finish(string verdict) =>
        new(header(startTime, startCarry), frames.ToArray(), new ReplayEnd(frames.Count, StepsSinceStart(), verdict, StateHash.Compute(engine)));
}
