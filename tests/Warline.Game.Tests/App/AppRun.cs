/*
 * Lets a test play the game in its own process. Several Run calls on one instance share stored
 * data only if the caller passes DataDir as --data-dir, because Run forwards its arguments
 * unchanged.
 */
using Warline.App;

namespace Warline.Game.Tests.App;

/// <summary>Runs the program's entry point with its standard output and error captured, in a temporary data folder.</summary>
public sealed class AppRun : IDisposable
{
    public AppRun() => DataDir = Path.Combine(Path.GetTempPath(), "warline-app-" + Guid.NewGuid().ToString("N"));

    public string DataDir { get; }

    public (int code, string output, string errors) Run(params string[] args)
    {
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            int code = Program.Main(args);
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    public void Dispose()
    {
        // A folder that was never created is tolerated too, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
