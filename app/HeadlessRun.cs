/*
 * Runs one scene on a host without a window: the store is prepared before the scene loads, then
 * either the bot plays and its result becomes the exit code, or the host runs the frames and the
 * code is 0.
 */
using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.App;

/// <summary>--headless: the game without a window, for scripts, dumps and the autoplay bot.</summary>
internal static class HeadlessRun
{
    const int DefaultFrames = 600;

    public static int Run(CommandLine cl, EngineOptions options, string scene)
    {
        using var host = new HeadlessHost(options, typeof(Warline.Game.UI.RotateSample).Assembly);
        Program.PrepareStore(host.Engine, cl);
        host.LoadScene(scene);
        // The bot's run returns here, so --frames, --script and --dump have no effect on it.
        if (cl.Autoplay is int levels) return Autoplay.Run(host, levels, Console.Out);
        host.Run(new RunOptions
        {
            Frames = cl.Frames,
            DefaultFrames = DefaultFrames,
            Script = cl.Script is null ? null : ScriptParser.ParseArgument(cl.Script),
            Dump = cl.Dump,
        });
        return 0;
    }
}
