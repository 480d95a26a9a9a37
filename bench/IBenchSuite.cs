namespace Warline.Bench;

/// <summary>One benchmark suite, run by name from the command line. Each suite lives in its own file.</summary>
public interface IBenchSuite
{
    /// <summary>The name given on the command line ("core", "physics", ...).</summary>
    string Name { get; }

    /// <summary>Sets up the work and measures each figure through <paramref name="bench"/>.</summary>
    void Run(BenchContext bench);
}
