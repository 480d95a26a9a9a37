using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Platform.Replay;

/// <summary>
/// Plays a replay into an engine, frame by frame, in place of the devices: each frame steps the recorded time with
/// the recorded input, at the recorded screen size. The game calls <see cref="AfterUpdates"/> from the same point
/// the recorder's was called, where the last frame's verdict and state are read.
/// </summary>
public sealed class ReplayPlayer
{
    readonly Engine engine;
    readonly Replay replay;
    readonly Func<string> verdict;
    int next;

    public ReplayPlayer(Engine engine, Replay replay, Func<string> verdict)
    {
        this.engine = engine;
        this.replay = replay;
        this.verdict = verdict;
    }

    /// <summary>Reseeds the random source and sets the clock and input as the recording found them. Call just before the scene loads.</summary>
    public void Prepare()
    {
        var h = replay.Header;
        engine.Random.Reseed(h.Seed);
        engine.Clock.FixedDeltaTime = h.FixedStep;
        engine.RestoreTime(h.Time);
        engine.Input.RestoreCarry(h.Carry);
        engine.ScreenSize = new Vector2(h.ScreenWidth, h.ScreenHeight);
    }

    public bool Finished { get; private set; }

    /// <summary>When set, the state hash after every frame's updates, to compare with a recording's trace.</summary>
    public List<string>? Trace { get; set; }

    /// <summary>The first press that landed elsewhere than it did in the recording, if any: where a replay went its own way.</summary>
    public string? FirstDivergence { get; private set; }

    /// <summary>The verdict and state hash once the last frame has run.</summary>
    public ReplayEnd? Result { get; private set; }

    /// <summary>The run loop's feed: the next recorded frame's input and time.</summary>
    public float BeforeStep(float deviceFrameTime)
    {
        if (next >= replay.Frames.Count)
        {
            // A replay of no frames, or a loop that steps past the end: nothing more to feed.
            Finish();
            return 0f;
        }
        var f = replay.Frames[next];
        engine.ScreenSize = new Vector2(replay.Header.ScreenWidth, replay.Header.ScreenHeight);
        engine.Input.ScreenSize = engine.ScreenSize;
        engine.Input.ReplaceRaw(f.Input);
        engine.Clock.Paused = f.Held;
        Services.SdkServices.For(engine).Presenter.BannerShownOverride = f.Banner;

        return f.FrameTime;
    }

    public void AfterUpdates()
    {
        if (Finished) return;
        Trace?.Add(StateHash.Compute(engine));
        // Asked where the recorder asked it, once the frame's interface has been laid out.
        var f = replay.Frames[next];
        if (f.Click is not null && FirstDivergence is null && engine.Ui.HitTest(f.Input.Mouse)?.name is var landed && landed != f.Click)
        {
            FirstDivergence = $"frame {f.Frame}: the press landed on '{landed ?? "nothing"}', recorded on '{f.Click}'";
            Diagnostics.Log.Warn("Replay: " + FirstDivergence + ".");
        }
        next++;
        if (next >= replay.Frames.Count) Finish();
    }

    void Finish()
    {
        if (Finished) return;
        Finished = true;
        double fixedDt = replay.Header.FixedStep;
        long steps = (long)Math.Round((engine.Clock.FixedTimeDouble - replay.Header.Time.FixedTime) / fixedDt);
        Result = new ReplayEnd(next, steps, verdict(), StateHash.Compute(engine));
        engine.QuitRequested = true;
    }
}
