using System.Diagnostics;

namespace Warline.Game.Tests.App;

/// <summary>The built game as a separate process, for what only real processes show (file locks, racing saves).</summary>
public static class GameProcess
{
    // WARLINE_TEST_APP points the tests at another build of the game, to see an older one fail them.
    static string AppDll => Environment.GetEnvironmentVariable("WARLINE_TEST_APP") is { Length: > 0 } other
        ? other
        : Path.Combine(AppContext.BaseDirectory, "Warline.dll");

    public static Process Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    public static Process Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (k, v) in environment) info.Environment[k] = v;
        info.ArgumentList.Add(AppDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("the game process did not start");
    }

    /// <summary>Waits for the process and returns its exit code, standard output and standard error.</summary>
    public static (int code, string output, string errors) Finish(Process p)
    {
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game process was still running after a minute");
        }
        var result = (p.ExitCode, output.Result, errors.Result);
        p.Dispose();
        return result;
    }

    public static (int code, string output, string errors) Run(params string[] args) => Finish(Start(args));
}
