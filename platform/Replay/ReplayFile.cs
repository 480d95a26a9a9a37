/*
 * Turns a recorded battle into text and back, storing only what changes from frame to frame. Write
 * calls ToText, which compares each frame with the one before, leaves out frames with nothing new
 * and puts a checksum into the end line. Read calls Parse, which checks marker, version, end line
 * and checksum before it reads the body, then rebuilds the left-out frames from values carried
 * from line to line. Both halves must agree on field names, starting values and which fields last
 * only one frame.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Warline.Platform.Core;
using Warline.Platform.Input;

namespace Warline.Platform.Replay;

/// <summary>
/// Reads and writes replay files: JSON lines, a header line, one line per frame whose input or time changed, an end
/// line with the verdict, the final state hash and a checksum of everything before it (docs/replay-format.md).
/// </summary>
public static class ReplayFile
{
    /// <summary>A day of play at 60 frames a second: more is a damaged file, not a battle.</summary>
    public const int MaxFrames = 60 * 60 * 60 * 24;

    /// <summary>
    /// Checks nothing itself: Parse reads the result back only if the header carries the current
    /// format version and the frame numbers rise and stay below End.Frames.
    /// </summary>
    public static string ToText(Replay replay)
    {
        var sb = new StringBuilder();
        sb.Append(Line(w => WriteHeader(w, replay.Header))).Append('\n');
        ReplayFrame? previous = null;
        foreach (var frame in replay.Frames)
        {
            if (FrameLine(frame, previous) is string line) sb.Append(line).Append('\n');
            // Remembered even when the frame got no line: it then equals its own predecessor in
            // the compared fields, so it still stands for what the reader carries.
            previous = frame;
        }
        // Taken before the end line is added, so the checksum covers the header and frame lines
        // with their line breaks, the stretch Parse measures again.
        string body = sb.ToString();
        sb.Append(Line(w =>
        {
            w.WriteStartObject();
            w.WriteStartObject("end");
            w.WriteNumber("frames", replay.End.Frames);
            w.WriteNumber("steps", replay.End.Steps);
            w.WriteString("verdict", replay.End.Verdict);
            w.WriteString("state_hash", replay.End.StateHash);
            w.WriteEndObject();
            w.WriteString("check", Check(body));
            w.WriteEndObject();
        })).Append('\n');
        return sb.ToString();
    }

    /// <summary>Writes the file whole through a temporary file, so a crash never leaves half a replay under its name.</summary>
    public static void Write(string path, Replay replay)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Lies beside the target, so the move stays within one folder and replaces the old file
        // only once the whole text is written.
        var temp = path + ".tmp";
        File.WriteAllText(temp, ToText(replay), new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }

    public static Replay Read(string path)
    {
        string text;
        // A missing or locked file gives the same exception type as a damaged one; other
        // exceptions pass through.
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { throw new ReplayFormatException(path, "cannot be read: " + ex.Message); }
        return Parse(text, path);
    }

    /// <summary>
    /// The file name serves only the error messages. Marker and version are checked before the
    /// checksum, so a foreign file or another version is reported as such and not as damaged.
    /// </summary>
    public static Replay Parse(string text, string file)
    {
        var lines = text.Split('\n');
        // ToText ends with a line break, which leaves an empty last entry; dropping it makes
        // lines[count - 1] the end line.
        int count = lines.Length;
        while (count > 0 && lines[count - 1].Length == 0) count--;
        if (count == 0) throw new ReplayFormatException(file, "is empty.");
        var first = ParseLine(lines[0], 1, file);
        if (first["replay"]?.GetValueKind() != JsonValueKind.String || (string?)first["replay"] != ReplayFormat.Magic)
            throw new ReplayFormatException(file, "is not a replay (its first line lacks \"replay\": \"" + ReplayFormat.Magic + "\").");
        int format = Int(first, "format", 1, file);
        if (format != ReplayFormat.Version)
            throw new ReplayFormatException(file, $"is format version {format}; this game plays version {ReplayFormat.Version} only.");
        if (count < 2) throw new ReplayFormatException(file, "ends after its header: the end line is missing (a battle cut short, or a truncated file).");
        var endLine = ParseLine(lines[count - 1], count, file);
        if (endLine["end"] is not JsonObject end) throw new ReplayFormatException(file, $"line {count}: the last line is not the end line (a truncated file?).");
        // Adds one for the line break Split removed: body lines "ab" and "c" give 3 + 2 = 5
        // characters, up to where the end line starts.
        int bodyLength = 0;
        for (int i = 0; i < count - 1; i++) bodyLength += lines[i].Length + 1;
        string check = Check(text[..bodyLength]);
        if ((string?)endLine["check"] != check)
            throw new ReplayFormatException(file, "is damaged: its checksum does not match its contents.");

        var header = ReadHeader(first, file);
        var frames = new List<ReplayFrame>();
        // These starting values match what FrameLine assumes for the first frame: it writes hold,
        // banner, held and stick only if they differ from false, empty or zero, but dt and mouse
        // in any case.
        float dt = 0f;
        bool held = false, banner = false;
        var mouse = Vector2.Zero;
        var stickAt = Vector2.Zero;
        IReadOnlyList<KeyCode> keys = Array.Empty<KeyCode>();
        int lastFrame = -1;
        var endInfo = new ReplayEnd(Int(end, "frames", count, file), Long(end, "steps", count, file), Str(end, "verdict", count, file), Str(end, "state_hash", count, file));
        // Checked before the loops below, which add an entry for each frame up to this count, so a
        // wrong count fails here instead of growing the list.
        if (endInfo.Frames < 0 || endInfo.Frames > MaxFrames)
            throw new ReplayFormatException(file, $"line {count}: field \"frames\" must be from 0 to {MaxFrames}.");
        for (int i = 1; i < count - 1; i++)
        {
            int lineNo = i + 1;
            var o = ParseLine(lines[i], lineNo, file);
            int f = Int(o, "f", lineNo, file);
            // Numbers must rise, but gaps are fine: after frame 3, a line for frame 7 fills in 4,
            // 5 and 6, while a second line for 3 is refused.
            if (f <= lastFrame || f >= endInfo.Frames) throw new ReplayFormatException(file, $"line {lineNo}: frame {f} is out of order or past the end.");
            long step = Long(o, "s", lineNo, file);
            // Frames without a line of their own repeat the last one, minus its one-frame events.
            for (int g = lastFrame + 1; g < f; g++) frames.Add(Quiet(frames, g, dt, held, banner, mouse, keys, stickAt));
            // The gap is filled before this point because its frames still have the old values.
            // From here on, a missing lasting field keeps its value.
            if (o["dt"] is not null) dt = Float(o, "dt", lineNo, file);
            if (o["hold"] is not null) held = Bool(o, "hold", lineNo, file);
            if (o["banner"] is not null) banner = Bool(o, "banner", lineNo, file);
            if (o["mouse"] is not null) mouse = Vec(o, "mouse", lineNo, file);
            if (o["held"] is not null) keys = Keys(o, "held", lineNo, file);
            if (o["stick"] is not null) stickAt = Vec(o, "stick", lineNo, file);
            // These four last one frame, so a missing field means none, not the value before.
            var pressed = o["pressed"] is null ? Array.Empty<KeyCode>() : Keys(o, "pressed", lineNo, file);
            float scroll = o["scroll"] is null ? 0f : Float(o, "scroll", lineNo, file);
            string typed = o["text"] is null ? "" : Str(o, "text", lineNo, file);
            string? click = o["click"] is null ? null : Str(o, "click", lineNo, file);
            if (!(dt >= 0f) || float.IsInfinity(dt)) throw new ReplayFormatException(file, $"line {lineNo}: field \"dt\" must be a frame time of zero or more.");
            frames.Add(new ReplayFrame(f, step, dt, held, banner, new RawInput(mouse, keys, pressed, scroll, typed) { Stick = stickAt }, click));
            lastFrame = f;
        }
        // Fills the tail, so the list has one entry per frame: with 10 frames and the last line at
        // 6, it adds 7, 8 and 9.
        for (int g = lastFrame + 1; g < endInfo.Frames; g++) frames.Add(Quiet(frames, g, dt, held, banner, mouse, keys, stickAt));
        return new Replay(header, frames, endInfo);
    }

    /// <summary>
    /// Takes the step from the frame before, or 0 if there is none, and shares the held-key list
    /// instead of copying it. Presses, scroll, text and click stay empty, so one key press isn't
    /// repeated through a gap.
    /// </summary>
    static ReplayFrame Quiet(List<ReplayFrame> frames, int frame, float dt, bool held, bool banner, Vector2 mouse, IReadOnlyList<KeyCode> keys, Vector2 stick) =>
        new(frame, frames.Count > 0 ? frames[^1].Step : 0, dt, held, banner, new RawInput(mouse, keys, Array.Empty<KeyCode>(), 0f, "") { Stick = stick }, null);

    // ---- Writing ------------------------------------------------------------------------------------

    static string Line(Action<Utf8JsonWriter> write)
    {
        using var ms = new MemoryStream();
        // Closing the writer flushes it before the stream is read. It doesn't indent and it
        // escapes line breaks inside texts, so the result stays on one line, as Parse's Split
        // needs.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            write(w);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Names and nesting must match ReadHeader, which refuses a header that lacks any of these
    /// fields except recordedAt.
    /// </summary>
    static void WriteHeader(Utf8JsonWriter w, ReplayHeader h)
    {
        w.WriteStartObject();
        w.WriteString("replay", ReplayFormat.Magic);
        w.WriteNumber("format", h.Format);
        w.WriteString("game", h.GameVersion);
        w.WriteString("mode", h.Mode);
        w.WriteString("scene", h.Scene);
        w.WriteNumber("level", h.Level);
        w.WriteNumber("seed", h.Seed);
        w.WriteStartArray("screen"); w.WriteNumberValue(h.ScreenWidth); w.WriteNumberValue(h.ScreenHeight); w.WriteEndArray();
        w.WriteNumber("fixedStep", h.FixedStep);
        w.WriteNumber("quality", h.Quality);
        w.WriteString("recordedAt", h.RecordedAt);
        w.WriteStartObject("store");
        // JSON can't tell a float 5 from an int 5, so values are grouped by type and ReadHeader
        // restores the type from the group.
        foreach (var kind in new[] { "ints", "floats", "strings" })
        {
            w.WriteStartObject(kind);
            // Ordinal order gives the same text for the same store, whatever the dictionary's
            // order or the culture.
            foreach (var (k, v) in h.Store.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (kind == "ints" && v is int i) w.WriteNumber(k, i);
                else if (kind == "floats" && v is float f) w.WriteNumber(k, f);
                else if (kind == "strings" && v is string s) w.WriteString(k, s);
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WritePropertyName("battle");
        h.Battle.WriteTo(w);
        var t = h.Time;
        w.WriteStartObject("time");
        w.WriteNumber("frame", t.FrameCount);
        w.WriteNumber("time", t.Time);
        w.WriteNumber("unscaled", t.UnscaledTime);
        w.WriteNumber("real", t.Realtime);
        w.WriteNumber("fixed", t.FixedTime);
        w.WriteNumber("remainder", t.FixedRemainder);
        w.WriteNumber("scale", t.TimeScale);
        w.WriteNumber("physicsSteps", t.PhysicsSteps);
        w.WriteEndObject();
        w.WriteStartObject("carry");
        WriteKeys(w, "held", h.Carry.Held);
        w.WriteStartArray("mouse"); w.WriteNumberValue(h.Carry.Mouse.X); w.WriteNumberValue(h.Carry.Mouse.Y); w.WriteEndArray();
        w.WriteBoolean("seen", h.Carry.MouseSeen);
        w.WriteStartArray("path"); w.WriteNumberValue(h.Carry.PathPointer.X); w.WriteNumberValue(h.Carry.PathPointer.Y); w.WriteEndArray();
        w.WriteBoolean("pathHeld", h.Carry.PathHeld);
        w.WriteBoolean("padHoldsMouse", h.Carry.PadHoldsMouse);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Returns null when no compared field changed and no one-frame event happened. Without a
    /// previous frame, dt and mouse count as changed, so the first frame gets a line in any case.
    /// </summary>
    static string? FrameLine(ReplayFrame f, ReplayFrame? p)
    {
        var r = f.Input;
        // Comparing bits catches the smallest difference; it also tells 0 from -0 and lets NaN
        // equal itself.
        bool dt = p is null || BitConverter.SingleToInt32Bits(p.FrameTime) != BitConverter.SingleToInt32Bits(f.FrameTime);
        bool hold = p is null ? f.Held : p.Held != f.Held;
        bool banner = p is null ? f.Banner : p.Banner != f.Banner;
        bool mouse = p is null || p.Input.Mouse != r.Mouse;
        bool held = p is null ? r.Held.Count > 0 : !p.Input.Held.SequenceEqual(r.Held);
        bool stick = p is null ? r.Stick != Vector2.Zero : p.Input.Stick != r.Stick;
        if (!dt && !hold && !banner && !mouse && !held && !stick && r.PressedSinceFrame.Count == 0 && r.Scroll == 0f && r.Typed.Length == 0 && f.Click is null) return null;
        return Line(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("f", f.Frame);
            w.WriteNumber("s", f.Step);
            if (dt) w.WriteNumber("dt", f.FrameTime);
            if (hold) w.WriteBoolean("hold", f.Held);
            if (banner) w.WriteBoolean("banner", f.Banner);
            if (mouse) { w.WriteStartArray("mouse"); w.WriteNumberValue(r.Mouse.X); w.WriteNumberValue(r.Mouse.Y); w.WriteEndArray(); }
            if (held) WriteKeys(w, "held", r.Held);
            if (stick) { w.WriteStartArray("stick"); w.WriteNumberValue(r.Stick.X); w.WriteNumberValue(r.Stick.Y); w.WriteEndArray(); }
            if (r.PressedSinceFrame.Count > 0) WriteKeys(w, "pressed", r.PressedSinceFrame);
            if (r.Scroll != 0f) w.WriteNumber("scroll", r.Scroll);
            if (r.Typed.Length > 0) w.WriteString("text", r.Typed);
            if (f.Click is not null) w.WriteString("click", f.Click);
            w.WriteEndObject();
        });
    }

    /// <summary>
    /// Keys are stored by enum name, so renaming a KeyCode member makes files that hold the old
    /// name unreadable.
    /// </summary>
    static void WriteKeys(Utf8JsonWriter w, string name, IReadOnlyList<KeyCode> keys)
    {
        w.WriteStartArray(name);
        foreach (var k in keys) w.WriteStringValue(k.ToString());
        w.WriteEndArray();
    }

    /// <summary>64-bit FNV-1a of the text's UTF-8 bytes, as 16 hex digits.</summary>
    static string Check(string text)
    {
        // Relies on the multiplication wrapping around, which a checked context would turn into an
        // exception. The format pads with zeros: 255 would give 00000000000000ff.
        ulong h = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(text)) h = (h ^ b) * 1099511628211UL;
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    // ---- Reading ------------------------------------------------------------------------------------

    static ReplayHeader ReadHeader(JsonObject o, string file)
    {
        var store = new Dictionary<string, object>(StringComparer.Ordinal);
        if (o["store"] is not JsonObject s) throw Field(file, 1, "store", "an object");
        foreach (var kind in new[] { "ints", "floats", "strings" })
        {
            if (s[kind] is not JsonObject values) throw Field(file, 1, "store." + kind, "an object");
            foreach (var (k, v) in values)
            {
                // With a string among the arms there is no common type, so each value is boxed as
                // its own type. With only the int and float arms, ints would turn into floats.
                object value = kind switch
                {
                    "ints" => Int(values, k, 1, file),
                    "floats" => Float(values, k, 1, file),
                    _ => Str(values, k, 1, file),
                };
                // A key present in two groups keeps the value of the later group.
                store[k] = value;
            }
        }
        if (o["battle"] is not JsonObject battle) throw Field(file, 1, "battle", "an object");
        if (o["time"] is not JsonObject t) throw Field(file, 1, "time", "an object");
        if (o["carry"] is not JsonObject c) throw Field(file, 1, "carry", "an object");
        var screen = Vec(o, "screen", 1, file);
        // Both limits are included; the casts below drop fractions, so 1280.5 becomes 1280.
        if (!(screen.X >= 64 && screen.Y >= 64 && screen.X <= 16384 && screen.Y <= 16384)) throw Field(file, 1, "screen", "a size from 64x64 to 16384x16384");
        float fixedStep = Float(o, "fixedStep", 1, file);
        if (!(fixedStep > 0f && fixedStep <= 1f)) throw Field(file, 1, "fixedStep", "a step from 0 to 1 s");
        int quality = Int(o, "quality", 1, file);
        // Matches the six levels of QualitySettings, whose SetLevel would silently clamp a 7 to 5.
        if (quality < 0 || quality > 5) throw Field(file, 1, "quality", "a level from 0 to 5");
        float scale = Float(t, "scale", 1, file);
        if (!(scale >= 0f) || float.IsInfinity(scale)) throw Field(file, 1, "time.scale", "zero or more");
        // The battle is cloned because a JsonNode has one parent: the copy is detached from the
        // header line and can be placed in another tree.
        return new ReplayHeader
        {
            Format = Int(o, "format", 1, file),
            GameVersion = Str(o, "game", 1, file),
            Mode = Str(o, "mode", 1, file),
            Scene = Str(o, "scene", 1, file),
            Level = Int(o, "level", 1, file),
            Seed = Int(o, "seed", 1, file),
            ScreenWidth = (int)screen.X,
            ScreenHeight = (int)screen.Y,
            FixedStep = fixedStep,
            Quality = quality,
            RecordedAt = o["recordedAt"] is null ? "" : Str(o, "recordedAt", 1, file),
            Store = store,
            Battle = (JsonObject)battle.DeepClone(),
            Time = new EngineTime(Long(t, "frame", 1, file), Double(t, "time", 1, file), Double(t, "unscaled", 1, file),
                Double(t, "real", 1, file), Double(t, "fixed", 1, file), Double(t, "remainder", 1, file), scale, Long(t, "physicsSteps", 1, file)),
            Carry = new InputCarry(Keys(c, "held", 1, file), Vec(c, "mouse", 1, file), Bool(c, "seen", 1, file))
            {
                PathPointer = Vec(c, "path", 1, file),
                PathHeld = Bool(c, "pathHeld", 1, file),
                PadHoldsMouse = Bool(c, "padHoldsMouse", 1, file),
            },
        };
    }

    /// <summary>
    /// The JSON text null parses to a null node and so, like an array or a number, is reported as
    /// not an object; an empty line is invalid JSON.
    /// </summary>
    static JsonObject ParseLine(string line, int lineNo, string file)
    {
        try
        {
            return JsonNode.Parse(line) as JsonObject ?? throw new ReplayFormatException(file, $"line {lineNo} is not a JSON object.");
        }
        catch (JsonException ex)
        {
            throw new ReplayFormatException(file, $"line {lineNo} is not valid JSON ({ex.Message}).");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use throw inside an expression.
    /// </summary>
    static ReplayFormatException Field(string file, int line, string name, string what) =>
        new(file, $"line {line}: field \"{name}\" must be {what}.");

    /// <summary>
    /// The cast gives null for a missing field, a JSON null, an object or an array, so these share
    /// one error.
    /// </summary>
    static JsonValue Value(JsonObject o, string name, int line, string file, string what) =>
        o[name] as JsonValue ?? throw Field(file, line, name, what);

    /// <summary>
    /// Nothing is rounded or wrapped: 1.5, 3000000000 and a quoted "5" are refused. Long takes the
    /// second of these.
    /// </summary>
    static int Int(JsonObject o, string name, int line, string file) =>
        Value(o, name, line, file, "a whole number").TryGetValue<int>(out var v) ? v : throw Field(file, line, name, "a whole number");

    static long Long(JsonObject o, string name, int line, string file) =>
        Value(o, name, line, file, "a whole number").TryGetValue<long>(out var v) ? v : throw Field(file, line, name, "a whole number");

    /// <summary>
    /// A number too large, such as 1e400, parses to infinity and fails the finite test; in Float,
    /// 1e39 already does.
    /// </summary>
    static double Double(JsonObject o, string name, int line, string file) =>
        Value(o, name, line, file, "a number").TryGetValue<double>(out var v) && double.IsFinite(v) ? v : throw Field(file, line, name, "a number");

    static float Float(JsonObject o, string name, int line, string file) =>
        Value(o, name, line, file, "a number").TryGetValue<float>(out var v) && float.IsFinite(v) ? v : throw Field(file, line, name, "a number");

    static bool Bool(JsonObject o, string name, int line, string file) =>
        Value(o, name, line, file, "true or false").TryGetValue<bool>(out var v) ? v : throw Field(file, line, name, "true or false");

    static string Str(JsonObject o, string name, int line, string file) =>
        Value(o, name, line, file, "a text").TryGetValue<string>(out var v) ? v : throw Field(file, line, name, "a text");

    static Vector2 Vec(JsonObject o, string name, int line, string file)
    {
        if (o[name] is not JsonArray a || a.Count != 2) throw Field(file, line, name, "a pair of numbers");
        // Set first because the chain of tests may stop before filling both; a half-read pair ends
        // in the exception.
        float x = 0, y = 0;
        bool ok = a[0] is JsonValue vx && vx.TryGetValue(out x) && a[1] is JsonValue vy && vy.TryGetValue(out y) && float.IsFinite(x) && float.IsFinite(y);
        return ok ? new Vector2(x, y) : throw Field(file, line, name, "a pair of numbers");
    }

    static KeyCode[] Keys(JsonObject o, string name, int line, string file)
    {
        if (o[name] is not JsonArray a) throw Field(file, line, name, "a list of key names");
        var keys = new KeyCode[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            string? n = a[i] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
            // TryParse also takes numbers written as text, so a leading digit or minus sign is
            // refused even if the number is a defined key. An empty text already fails in
            // TryParse, so n[0] has a character to read.
            if (n is null || !Enum.TryParse<KeyCode>(n, ignoreCase: false, out var k) || !Enum.IsDefined(k) || char.IsDigit(n[0]) || n[0] == '-')
                throw Field(file, line, name, "a list of key names");
            keys[i] = k;
        }
        // Sorted by enum value, so the order in the file doesn't matter; duplicates stay.
        Array.Sort(keys);
        return keys;
    }
}
