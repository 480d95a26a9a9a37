/*
 * Checks that a recorded battle, written to text and parsed back, plays to the same end, and that
 * damaged text is refused with ReplayFormatException. The first tests use real battles from
 * RecordedBattles; the format tests mostly use the small hand-made replay from Minimal. A replay
 * text is a header line, input lines and an end line whose checksum covers everything before it.
 * Tests that want to get past the checksum therefore recompute it with Fnv or write the text again
 * with ToText.
 */
using Warline.Game.Replay;
using Warline.Platform.Replay;

namespace Warline.Game.Tests.Replay;

public class ReplayRoundTripTests
{
    // Seed 2 fails its second level and wins the retry: a retried level starts from the state its failure left.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Bot_battles_replay_from_their_files_to_the_recorded_verdict_and_state(int seed)
    {
        var battles = RecordedBattles.BotTraced(seed, levels: 4);
        Assert.True(battles.Count >= 4, $"{battles.Count} battles recorded");
        // After the first level an advertisement holds the start of each battle: those frames replay held too.
        Assert.Contains(battles, b => b.replay.Frames.Any(f => f.Held));
        foreach (var (recorded, recordedTrace) in battles)
        {
            var replay = ReplayFile.Parse(ReplayFile.ToText(recorded), "memory");
            var trace = new List<string>();
            var played = RecordedBattles.PlayHeadless(replay, trace);
            Assert.NotNull(played);
            // Finds the first index where the traces differ, or -1 if their common part is equal.
            // Only the shorter length is compared; a missing or extra frame shows up in the frame
            // count below.
            int parted = Enumerable.Range(0, Math.Min(trace.Count, recordedTrace.Count)).FirstOrDefault(i => trace[i] != recordedTrace[i], -1);
            Assert.True(parted < 0, $"level {recorded.Header.Level + 1}: the replay's state first differs after frame {parted}");
            // Compared even when the traces agree, because the verdict and step count are not
            // covered by them.
            Assert.Equal((recorded.End.Verdict, recorded.End.StateHash, recorded.End.Frames, recorded.End.Steps),
                (played!.Verdict, played.StateHash, played.Frames, played.Steps));
        }
    }

    [Fact]
    public void A_castle_battle_replays_to_the_recorded_state()
    {
        // The script surrenders, which is why the verdict below has to be a fail.
        var recorded = RecordedBattles.Castle(seed: 5);
        Assert.Equal("castle", recorded.Header.Mode);
        Assert.Equal("fail", recorded.End.Verdict);
        var played = RecordedBattles.PlayHeadless(ReplayFile.Parse(ReplayFile.ToText(recorded), "memory"));
        Assert.Equal((recorded.End.Verdict, recorded.End.StateHash), (played!.Verdict, played.StateHash));
    }

    [Fact]
    public void Every_one_byte_edit_of_an_input_line_is_refused_and_a_re_signed_edit_plays_without_crashing()
    {
        var recorded = RecordedBattles.Bot(seed: 3, levels: 1)[0];
        string text = ReplayFile.ToText(recorded);
        var lines = text.Split('\n');
        // Skips the header line and its newline, so offset + i in the text is the same character
        // as inputs[i].
        int offset = lines[0].Length + 1;
        // Takes the three lines right after the header.
        string inputs = string.Join('\n', lines[1..4]);
        for (int i = 0; i < inputs.Length; i++)
        {
            // Line breaks stay, so each edit alters the content of a line and not the number of
            // lines.
            if (inputs[i] == '\n') continue;
            var chars = text.ToCharArray();
            // A 7 becomes 8 and anything else becomes 7, so the character really changes at each
            // position.
            chars[offset + i] = inputs[i] == '7' ? '8' : '7';
            var ex = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(new string(chars), "edited.replay"));
            Assert.Contains("edited.replay", ex.Message);
        }

        // Someone who rewrites the checksum too gets a replay that plays, to whatever end its inputs lead.
        var press = recorded.Frames.First(f => f.Input.PressedSinceFrame.Count > 0 && f.Click == "Start Battle Button");
        // Shifts the pointer by 300 on the frame of the press and on its two neighbours, so the
        // press lands away from the button it hit in the recording.
        var moved = recorded.Frames.Select(f => f.Frame >= press.Frame - 1 && f.Frame <= press.Frame + 1
            ? f with { Input = f.Input with { Mouse = f.Input.Mouse + new System.Numerics.Vector2(0f, 300f) } } : f).ToArray();
        // ToText writes a checksum that matches the moved frames, so parsing succeeds. The end
        // line still carries the recorded hash, which the replay then no longer reaches.
        var edited = ReplayFile.Parse(ReplayFile.ToText(recorded with { Frames = moved }), "edited.replay");
        var played = RecordedBattles.PlayHeadless(edited);
        Assert.NotNull(played);
        Assert.NotEqual(recorded.End.StateHash, played!.StateHash);
    }

    [Fact]
    public void Random_edits_anywhere_with_the_checksum_rewritten_are_refused_cleanly_or_read()
    {
        var recorded = RecordedBattles.Bot(seed: 4, levels: 1)[0];
        var lines = ReplayFile.ToText(recorded).TrimEnd('\n').Split('\n');
        // A fixed seed repeats the same 400 edits on each run.
        var random = new Random(17);
        const string Alphabet = "0123456789-.,:[]{}\"aetrufl ";
        int read = 0, refused = 0;
        for (int attempt = 0; attempt < 400; attempt++)
        {
            // A fresh copy for each attempt, so edits do not pile up and each text differs from
            // the recording in one character at most.
            var body = lines[..^1].ToArray();
            int line = random.Next(body.Length);
            var chars = body[line].ToCharArray();
            // The drawn character can equal the old one; such an attempt leaves the text as it was
            // and counts as read.
            chars[random.Next(chars.Length)] = Alphabet[random.Next(Alphabet.Length)];
            body[line] = new string(chars);
            var end = System.Text.Json.Nodes.JsonNode.Parse(lines[^1])!.AsObject();
            // Someone who knows the format can write a matching checksum: the reader must still stand firm.
            string text = string.Join('\n', body) + "\n";
            // The checksum covers the body with its final newline but not the end line, so it is
            // taken before that line is added.
            end["check"] = Fnv(text);
            text += end.ToJsonString() + "\n";
            try
            {
                // Only ReplayFormatException is caught below; any other exception from the parser
                // escapes and fails the test.
                ReplayFile.Parse(text, "fuzzed.replay");
                read++;
            }
            catch (ReplayFormatException ex)
            {
                Assert.Contains("fuzzed.replay", ex.Message);
                refused++;
            }
        }
        // Both outcomes must occur: with no reads the checksum here may be wrong, with no refusals
        // the edits would prove nothing.
        Assert.True(refused > 0 && read > 0, $"{read} read, {refused} refused");
    }

    [Fact]
    public void An_end_line_claiming_billions_of_frames_is_refused_rather_than_filled_in()
    {
        var text = ReplayFile.ToText(Minimal());
        var lines = text.TrimEnd('\n').Split('\n');
        string body = string.Join('\n', lines[..^1]) + "\n";
        var end = System.Text.Json.Nodes.JsonNode.Parse(lines[^1])!.AsObject();
        // The text holds three frames, so a reader that trusted this number would try to fill in
        // nearly two billion more.
        end["end"]!["frames"] = 2_000_000_000;
        end["check"] = Fnv(body);
        var ex = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(body + end.ToJsonString() + "\n", "huge.replay"));
        // The checksum matches, so the refusal has to come from the frame count, and the message
        // must say so.
        Assert.Contains("frames", ex.Message);
    }

    /// <summary>
    /// Computes the checksum apart from the code under test: 64-bit FNV-1a over the UTF-8 bytes, as
    /// 16 lowercase hex digits with leading zeros.
    /// </summary>
    static string Fnv(string text)
    {
        ulong h = 14695981039346656037UL;
        // The byte is mixed in before the multiplication, and the product keeps its low 64 bits;
        // swapping the two steps gives another hash.
        foreach (byte b in System.Text.Encoding.UTF8.GetBytes(text)) h = (h ^ b) * 1099511628211UL;
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    public static TheoryData<string, string, string> Damaged => new()
    {
        { "another format version", "\"format\":1", "format version 2" },
        { "not a replay", "\"replay\":\"warline-replay\"", "is not a replay" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_header_of_another_kind_is_refused_naming_the_file(string what, string find, string expected)
    {
        // The first column only labels the case in the test list; the discard marks it as used.
        _ = what;
        var text = ReplayFile.ToText(Minimal());
        // Had the searched text been missing, Replace would return the file unchanged and the
        // expected exception would not come, so a change in the header's spelling shows up here.
        var changed = find == "\"format\":1" ? text.Replace(find, "\"format\":2") : text.Replace(find, "\"replay\":\"other\"");
        var ex = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(changed, "/saves/x.replay"));
        Assert.Contains(expected, ex.Message);
        Assert.Contains("/saves/x.replay", ex.Message);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("garbage")]
    public void A_cut_or_garbled_file_is_refused(string damage)
    {
        var text = ReplayFile.ToText(Minimal());
        // The truncated case cuts at the newline before the last line, so the whole end line goes
        // and the lines before it stay intact.
        string bad = damage switch
        {
            "truncated" => text[..text.TrimEnd('\n').LastIndexOf('\n')],
            "empty" => "",
            _ => "\u0000\u0001garbage{",
        };
        Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(bad, "x.replay"));
    }

    [Fact]
    public void A_replay_survives_the_round_trip_through_its_text_exactly()
    {
        var replay = Minimal();
        var again = ReplayFile.Parse(ReplayFile.ToText(replay), "x");
        // Comparing the two texts covers the fields written to the file, including collections
        // that would not compare equal as objects.
        Assert.Equal(ReplayFile.ToText(replay), ReplayFile.ToText(again));
        // The parsed Held is another collection instance, so the first replay's is put in its
        // place before the rest of the carry is compared by value.
        Assert.Equal(replay.Header.Carry, again.Header.Carry with { Held = replay.Header.Carry.Held });
        Assert.Equal(replay.Frames.Select(f => (f.FrameTime, f.Input.Mouse, f.Held, f.Banner, f.Input.Stick)), again.Frames.Select(f => (f.FrameTime, f.Input.Mouse, f.Held, f.Banner, f.Input.Stick)));
    }

    /// <summary>
    /// The smallest replay with awkward values: a fraction with no exact decimal form, a negative
    /// seed, a quote inside a string, stored values of three types, and frames with different
    /// flags.
    /// </summary>
    static Platform.Replay.Replay Minimal()
    {
        var input = new Platform.Input.RawInput(new System.Numerics.Vector2(640.125f, 1f / 3f), new[] { Platform.Input.KeyCode.Mouse0 }, Array.Empty<Platform.Input.KeyCode>(), 0f, "");
        var rest = input with { Held = Array.Empty<Platform.Input.KeyCode>(), Stick = new System.Numerics.Vector2(0.5f, -1f) };
        // The end claims 3 frames, matching the three listed; a new frame needs that count raised
        // too.
        return new Platform.Replay.Replay(
            new ReplayHeader
            {
                GameVersion = "1.0.0",
                Mode = "game",
                Scene = "game",
                Level = 3,
                Seed = -7,
                ScreenWidth = 1280,
                ScreenHeight = 720,
                FixedStep = 0.02f,
                Quality = 3,
                Store = new Dictionary<string, object> { ["coins"] = 12, ["volume"] = 0.5f, ["name"] = "x\"y" },
                Battle = new System.Text.Json.Nodes.JsonObject { ["isUndead"] = true },
                Time = new Platform.Core.EngineTime(10, 1.5, 2.5, 2.5, 1.48, 0.0133, 1f, 74),
                Carry = new Platform.Input.InputCarry(Array.Empty<Platform.Input.KeyCode>(), new System.Numerics.Vector2(3, 4), true)
                {
                    PathPointer = new System.Numerics.Vector2(7, 8),
                    PathHeld = true,
                    PadHoldsMouse = true,
                },
            },
            new[]
            {
                new ReplayFrame(0, 0, 1f / 60f, false, false, input, "Play Button"),
                new ReplayFrame(1, 0, 1f / 60f, true, true, rest, null),
                new ReplayFrame(2, 1, 0.0173f, false, true, rest, null),
            },
            new ReplayEnd(3, 1, "win", "0123456789abcdef"));
    }
}
