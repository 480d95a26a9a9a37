using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Warline.Platform.Diagnostics;
using Warline.Platform.Scenes;

namespace Warline.Platform.Services;

/// <summary>
/// content/config/services.json: the identifiers and keys of the three services and the stand-ins' behaviour.
/// A fault names the file and the field but never echoes a value, since most values here are secrets.
/// </summary>
public sealed class ServicesConfig
{
    /// <summary>
    /// Has no extension because it is the name the content root is asked for; FileName adds one for
    /// messages only.
    /// </summary>
    public const string ResourcePath = "config/services";
    const string FileName = ResourcePath + ".json";

    /// <summary>
    /// Starts as a default object, as the other two do, so a plain new ServicesConfig() is usable
    /// and stands for services without configuration.
    /// </summary>
    public AdvertisingSettings Advertising { get; init; } = new();
    public AnalyticsSettings Analytics { get; init; } = new();
    public SocialSettings Social { get; init; } = new();

    /// <summary>Every identifier and key of the file, for the guard that keeps them out of the log.</summary>
    public IEnumerable<string> Secrets() =>
        Advertising.Secrets().Concat(Analytics.Secrets()).Concat(Social.Secrets()).Where(s => s.Length > 0);

    /// <summary>
    /// A missing file is a warning and gives defaults, but a faulty one throws out of here, so a
    /// caller that must carry on has to catch it.
    /// </summary>
    public static ServicesConfig Load(ContentRoot content)
    {
        if (!content.Exists(ResourcePath))
        {
            Log.Warn($"{FileName} is missing: advertising, analytics and the social service run unconfigured.");
            return new ServicesConfig();
        }
        return Parse(content.ReadText(ResourcePath));
    }

    public static ServicesConfig Parse(string json)
    {
        JsonNode? root;
        try
        {
            // Repeated keys are refused while parsing: read later, they would throw out of whoever looked first.
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false });
        }
        catch (JsonException ex)
        {
            // The parser's message quotes the offending text or key; keep only the position.
            if (ex.LineNumber is null) throw Fail("(file)", "gives one key twice in the same object");
            throw Fail($"line {ex.LineNumber + 1}", "is not valid JSON");
        }
        if (root is not JsonObject top) throw Fail("(file)", "must be an object");
        // The key "comment" is accepted here and in each section but never read, which leaves room
        // for notes in the file.
        Only(top, "", "advertising", "analytics", "social", "comment");
        // Section gives null for an absent key and for a JSON null alike, and the readers turn
        // that into default settings.
        return new ServicesConfig
        {
            Advertising = ReadAdvertising(Section(top, "advertising")),
            Analytics = ReadAnalytics(Section(top, "analytics")),
            Social = ReadSocial(Section(top, "social")),
        };
    }

    static AdvertisingSettings ReadAdvertising(JsonObject? o)
    {
        if (o is null) return new AdvertisingSettings();
        const string s = "advertising";
        Only(o, s, "applicationId", "bannerUnitId", "interstitialUnitId", "rewardedUnitId", "fillRate", "loadDelaySeconds",
            "failLoads", "rewardedSeconds", "headless", "headlessInterstitialSeconds", "comment");
        // Fallbacks come from a fresh settings object, so the default numbers and mode are kept in
        // AdvertisingSettings alone and changing them there is enough.
        var defaults = new AdvertisingSettings();
        return new AdvertisingSettings
        {
            ApplicationId = Text(o, s, "applicationId"),
            BannerUnitId = Text(o, s, "bannerUnitId"),
            InterstitialUnitId = Text(o, s, "interstitialUnitId"),
            RewardedUnitId = Text(o, s, "rewardedUnitId"),
            FillRate = Number(o, s, "fillRate", defaults.FillRate, 0f, 1f),
            LoadDelaySeconds = Number(o, s, "loadDelaySeconds", defaults.LoadDelaySeconds, 0f, 3600f),
            FailLoads = Kinds(o, s, "failLoads"),
            RewardedSeconds = Number(o, s, "rewardedSeconds", defaults.RewardedSeconds, 0.1f, 600f),
            Headless = Mode(o, s, "headless", defaults.Headless),
            HeadlessInterstitialSeconds = Number(o, s, "headlessInterstitialSeconds", defaults.HeadlessInterstitialSeconds, 0f, 600f),
        };
    }

    static AnalyticsSettings ReadAnalytics(JsonObject? o)
    {
        if (o is null) return new AnalyticsSettings();
        Only(o, "analytics", "gameKey", "secretKey", "comment");
        return new AnalyticsSettings { GameKey = Text(o, "analytics", "gameKey"), SecretKey = Text(o, "analytics", "secretKey") };
    }

    static SocialSettings ReadSocial(JsonObject? o)
    {
        if (o is null) return new SocialSettings();
        Only(o, "social", "applicationId", "comment");
        return new SocialSettings { ApplicationId = Text(o, "social", "applicationId") };
    }

    // ---- Field readers -------------------------------------------------------------------------

    static JsonObject? Section(JsonObject top, string name) => top[name] switch
    {
        null => null,
        JsonObject o => o,
        _ => throw Fail(name, "must be an object"),
    };

    // By position, not by name: a secret pasted in the wrong place may well be the name.
    static void Only(JsonObject o, string section, params string[] known)
    {
        // Counted from 1 in file order: an unknown second key of the social section is reported as
        // "social, key 2". The match is case-sensitive, so a misspelt key is refused instead of
        // quietly leaving its default in force.
        int position = 0;
        foreach (var (key, _) in o)
        {
            position++;
            if (Array.IndexOf(known, key) < 0)
                throw Fail($"{(section.Length == 0 ? "the top level" : section)}, key {position.ToString(CultureInfo.InvariantCulture)}", "is not a key this file has");
        }
    }

    static string Text(JsonObject o, string section, string key)
    {
        var n = o[key];
        // Absent is not a fault: it reads as an empty text, which SocialSettings, for one, reports
        // as not configured. Trimming below drops blanks pasted around an identifier.
        if (n is null) return "";
        if (n is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>().Trim();
        throw Fail(Path(section, key), "must be a text");
    }

    static float Number(JsonObject o, string section, string key, float fallback, float min, float max)
    {
        var n = o[key];
        if (n is null) return fallback;
        if (n is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) throw Fail(Path(section, key), "must be a number");
        var d = v.GetValue<double>();
        // Both bounds are allowed, and a value outside is refused, not clamped: a fillRate of 1.5
        // fails with "must be from 0 to 1". Writing the test as a negation also refuses a NaN,
        // which fails every comparison.
        if (!(d >= min && d <= max))
            throw Fail(Path(section, key), $"must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return (float)d;
    }

    static IReadOnlySet<AdKind> Kinds(JsonObject o, string section, string key)
    {
        var set = new HashSet<AdKind>();
        var n = o[key];
        if (n is null) return set;
        if (n is not JsonArray arr) throw Fail(Path(section, key), "must be a list of \"banner\", \"interstitial\", \"rewarded\"");
        for (int i = 0; i < arr.Count; i++)
        {
            var item = arr[i] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
            // Enum.TryParse also accepts digits, so "1" would pass as a kind; the int.TryParse
            // test turns such texts away. Case is ignored, and the index in the message counts
            // from zero.
            if (item is null || !Enum.TryParse<AdKind>(item, ignoreCase: true, out var kind) || int.TryParse(item, out _))
                throw Fail($"{Path(section, key)}[{i}]", "must be \"banner\", \"interstitial\" or \"rewarded\"");
            set.Add(kind);
        }
        return set;
    }

    static HeadlessOverlayMode Mode(JsonObject o, string section, string key, HeadlessOverlayMode fallback)
    {
        var n = o[key];
        if (n is null) return fallback;
        var text = n is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
        // Digits are refused here for the same reason as in Kinds. The fallback serves an absent
        // key only; an unknown word throws.
        if (text is null || int.TryParse(text, out _) || !Enum.TryParse<HeadlessOverlayMode>(text, ignoreCase: true, out var mode))
            throw Fail(Path(section, key), "must be \"watch\", \"close\" or \"manual\"");
        return mode;
    }

    static string Path(string section, string key) => section.Length == 0 ? key : section + "." + key;

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends
    /// there.
    /// </summary>
    static SceneFormatException Fail(string field, string message) => new(FileName, field, message);
}
