using System.Text.Json;
using System.Text.Json.Nodes;
using Warline.Platform.Core;

namespace Warline.Platform.Hosting;

/// <summary>
/// One JSON object describing the running game: scene, frames, objects, the store, every active text label, and a
/// hash of the battle's state to compare two runs by.
/// </summary>
public static class StateDump
{
    public static JsonObject Build(Engine engine)
    {
        var prefs = new JsonObject();
        foreach (var (k, v) in engine.Prefs.Values)
            prefs[k] = v switch { int i => JsonValue.Create(i), float f => JsonValue.Create(f), string s => JsonValue.Create(s), _ => null };
        var texts = new JsonObject();
        foreach (var (name, text) in engine.Ui.ActiveTexts())
            if (!texts.ContainsKey(name)) texts[name] = text;
        return new JsonObject
        {
            ["scene"] = engine.Scenes.ActiveSceneName,
            ["frames"] = engine.Clock.FrameCount,
            ["objects"] = engine.ObjectCount,
            ["time"] = Math.Round(engine.Clock.TimeDouble, 3),
            ["prefs"] = prefs,
            ["texts"] = texts,
            ["state_hash"] = StateHash.Compute(engine),
        };
    }

    public static string ToJson(Engine engine) => Build(engine).ToJsonString(new JsonSerializerOptions { WriteIndented = false });
}
