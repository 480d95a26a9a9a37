namespace Warline.Platform.Hosting;

/// <summary>A play script that cannot go on: an unknown step, bad arguments, an object not found.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}
