using Warline.Platform.Hosting;

namespace Warline.Platform.Tests;

/// <summary>A script host that only remembers what the script asked of it.</summary>
public sealed class RecordingScriptTarget : IScriptTarget
{
    public readonly List<string> calls = new();

    public void Screenshot(string file) => calls.Add("screenshot " + file);
    public void Dump() => calls.Add("dump");
    public void Quit() => calls.Add("quit");
}
