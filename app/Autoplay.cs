using Warline.Platform.Hosting;

namespace Warline.App;

/// <summary>--autoplay N: a bot plays N levels through the real scene and input path.</summary>
internal static class Autoplay
{
    public static int Run(HeadlessHost host, int levels, TextWriter output)
    {
        Console.Error.WriteLine("error: the autoplay bot needs the battle, which this build does not have yet.");
        return 1;
    }
}
