namespace Warline.Bench;

/// <summary>
/// dotnet run -c Release --project bench -- SUITE [--quick]. Figures go to standard output as JSON lines; the
/// engine's log and any notes go to standard error, so the output can be piped as it stands.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool quick = args.Contains("--quick");
        var names = args.Where(a => a != "--quick").ToList();
        if (names.Count == 0)
        {
            Console.Error.WriteLine("Usage: dotnet run -c Release --project bench -- SUITE [SUITE...] [--quick]");
            Console.Error.WriteLine("Suites: " + string.Join(", ", BenchSuites.All.Select(s => s.Name)));
            return 2;
        }
        var suites = new List<IBenchSuite>();
        foreach (var name in names)
        {
            var suite = BenchSuites.All.FirstOrDefault(s => s.Name == name);
            if (suite is null)
            {
                Console.Error.WriteLine($"Unknown suite '{name}'. Suites: " + string.Join(", ", BenchSuites.All.Select(s => s.Name)));
                return 2;
            }
            suites.Add(suite);
        }
#if DEBUG
        Console.Error.WriteLine("note: a Debug build; run with -c Release for figures worth comparing.");
#endif
        var context = quick
            ? new BenchContext(Console.Out) { WarmUp = TimeSpan.FromSeconds(0.05), Budget = TimeSpan.FromSeconds(0.1), MinSamples = 3 }
            : new BenchContext(Console.Out);
        foreach (var suite in suites) suite.Run(context);
        return 0;
    }
}
