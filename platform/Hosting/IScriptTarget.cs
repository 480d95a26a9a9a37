namespace Warline.Platform.Hosting;

/// <summary>What a play script needs from its host beyond the engine: pictures, dumps, quitting.</summary>
public interface IScriptTarget
{
    void Screenshot(string file);
    void Dump();
    void Quit();
}
