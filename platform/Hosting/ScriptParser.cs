using System.Globalization;

namespace Warline.Platform.Hosting;

/// <summary>
/// Reads play scripts: a file of steps, one per line, or steps inline separated by ';'. Steps: wait SECONDS,
/// click OBJECT-NAME, down X Y, move X Y, up, drag X1 Y1 X2 Y2 SECONDS, key NAME, screenshot FILE, dump, quit.
/// X and Y are fractions 0..1 of the window from the top left.
/// </summary>
public static class ScriptParser
{
    static readonly Dictionary<string, int> Arity = new(StringComparer.Ordinal)
    {
        ["wait"] = 1,
        ["click"] = -1,
        ["down"] = 2,
        ["move"] = 2,
        ["up"] = 0,
        ["drag"] = 5,
        ["key"] = 1,
        ["screenshot"] = 1,
        ["dump"] = 0,
        ["quit"] = 0,
    };

    /// <summary>A file path if one exists by that name, else inline steps.</summary>
    public static List<ScriptStep> ParseArgument(string fileOrSteps)
    {
        if (File.Exists(fileOrSteps)) return Parse(File.ReadAllText(fileOrSteps).Replace("\r", ""), '\n');
        return Parse(fileOrSteps, ';');
    }

    public static List<ScriptStep> Parse(string text, char separator)
    {
        var steps = new List<ScriptStep>();
        foreach (var raw in text.Split(separator == '\n' ? new[] { '\n', ';' } : new[] { separator }))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int sp = line.IndexOf(' ');
            var verb = (sp < 0 ? line : line[..sp]).ToLowerInvariant();
            var rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
            if (!Arity.TryGetValue(verb, out var n)) throw new ScriptException($"Unknown script step '{line}'.");
            string[] args;
            if (n == -1)
            {
                if (rest.Length == 0) throw new ScriptException($"Script step '{line}' needs an object name.");
                args = new[] { rest.Trim('"', '<', '>') };
            }
            else
            {
                args = rest.Length == 0 ? Array.Empty<string>() : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (verb == "screenshot" && args.Length > 1) args = new[] { rest };
                if (args.Length != n) throw new ScriptException($"Script step '{line}' takes {n} argument(s).");
                if (verb is "wait" or "down" or "move" or "drag")
                    foreach (var a in args)
                        if (!float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                            throw new ScriptException($"Script step '{line}': '{a}' is not a number.");
            }
            steps.Add(new ScriptStep(verb, args, line));
        }
        return steps;
    }
}
