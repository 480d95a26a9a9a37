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
        if (cl.Autoplay is int levels) return Autoplay.Run(host, levels, Console.Out);
        if (cl.Script is not null) host.RunScript(ScriptParser.ParseArgument(cl.Script));
        int limit = cl.Frames ?? (cl.Script is null ? DefaultFrames : int.MaxValue);
        int frames = 0;
        while (frames < limit && !host.QuitRequested)
        {
            if (cl.Script is not null && cl.Frames is null && host.ScriptFinished) break;
            host.Tick();
            frames++;
        }
        if (cl.Dump) Console.WriteLine(host.Dump());
        return 0;
    }
}
