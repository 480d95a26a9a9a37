using Warline.Platform.Core;

namespace Warline.Platform.Hosting;

/// <summary>
/// The frame loop both hosts run, and the rules that end a run: the frame limit, the end of the script, the timed
/// picture, quitting. Each frame: the host reads its devices, the script feeds its input, the engine steps, the host
/// shows the frame. Input sources beside the script (a replay, say) feed the engine where the script does.
/// </summary>
public sealed class RunLoop : IScriptTarget
{
    readonly Engine engine;
    readonly IFrameHost host;
    readonly List<string> pictures = new();
    ScriptRunner? script;
    RunOptions options = new();
    bool shotTaken;

    public RunLoop(Engine engine, IFrameHost host)
    {
        this.engine = engine;
        this.host = host;
    }

    /// <summary>Frames stepped so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Where dumps go (a script's and the closing one); standard output unless set.</summary>
    public Action<string>? DumpWriter { get; set; }

    public bool ScriptFinished => script is null || script.Finished;

    public void StartScript(IEnumerable<ScriptStep> steps) => script = new ScriptRunner(engine, this, steps);

    /// <summary>Runs frames until one of the options' rules ends the run, then prints the dump if asked.</summary>
    public void Run(RunOptions options)
    {
        this.options = options;
        shotTaken = false;
        try
        {
            if (options.Script is not null) StartScript(options.Script);
            int first = Frames;
            while (!Ended(Frames - first)) Frame();
            if (options.Dump) Print(StateDump.ToJson(engine));
        }
        finally
        {
            // Frames ticked after the run are plain frames: no feed, no picture.
            this.options = new RunOptions();
        }
    }

    /// <summary>One frame of the real loop.</summary>
    public void Frame()
    {
        float dt = host.BeginFrame(script?.OwnsPointer ?? false);
        script?.BeforeFrame();
        if (options.BeforeStep is { } feed) dt = feed(dt);
        engine.Step(dt);
        Frames++;
        if (options.ScreenshotFile is string file && !shotTaken && host.RealTime >= options.ScreenshotAfter && Frames > 2)
        {
            pictures.Add(file);
            shotTaken = true;
        }
        host.EndFrame(dt, pictures);
        pictures.Clear();
    }

    bool Ended(int frames)
    {
        if (host.CloseRequested || engine.QuitRequested) return true;
        if (options.Frames is int limit && frames >= limit) return true;
        // The picture ends the run once the script, if any, has played out.
        if (options.ScreenshotFile is not null) return shotTaken && ScriptFinished;
        if (options.Frames is not null) return false;
        if (options.Script is not null) return ScriptFinished;
        return options.DefaultFrames is int defaultLimit && frames >= defaultLimit;
    }

    void Print(string text) => (DumpWriter ?? Console.WriteLine)(text);

    void IScriptTarget.Screenshot(string file) => pictures.Add(file);

    void IScriptTarget.Dump() => Print(StateDump.ToJson(engine));

    void IScriptTarget.Quit() => engine.QuitRequested = true;
}
