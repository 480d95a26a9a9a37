namespace Warline.Platform.Hosting;

/// <summary>One step of a play script: a verb and its arguments.</summary>
public sealed record ScriptStep(string Verb, string[] Args, string Source)
{
    public override string ToString() => Source;
}
