/*
 * Tests compose small scenes as JSON text with Obj and Preset, load them through PresetWorld and
 * tick it in frames of 0.02 s, then read what the presets did to the object, the audio or the
 * tween list. Frame counts follow from the durations: a 0.2 s tween needs 10 frames, so 12 are
 * enough to see its end. xUnit creates the class anew for each test case, so each one has its own
 * world, disposed afterwards.
 */
using System.Numerics;
using Warline.Game.Feel;
using Warline.Platform.Core;
using Warline.Platform.Scenes;
using Warline.Platform.UI;

namespace Warline.Game.Tests.Feel;

public sealed class TweenPresetTests : IDisposable
{
    readonly PresetWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The extra text lands between the name and the components, so it must bring its own trailing
    /// comma: "active": false, with the comma gives valid JSON, and without it the load would fail.
    /// Doubled braces stand for single ones in the result.
    /// </summary>
    static string Obj(string name, string components, string extra = "") =>
        $"{{ \"name\": \"{name}\", {extra} \"components\": [ {components} ] }}";

    static string Preset(string fields) => $"{{ \"type\": \"TweenPreset\", {fields} }}";

    const string Canvas = "{ \"type\": \"Canvas\" }";
    const string ButtonParts = "{ \"type\": \"RectTransform\" }, { \"type\": \"Image\" }, { \"type\": \"Button\" }";

    /// <summary>
    /// Each row pairs a preset's fields with the field the error must name. A required field left
    /// out is named as well, and a misspelt key is named as it was written. The OnClick and Fade
    /// rows hold values accepted in other tests here, on objects that have a Button or a Text; the
    /// bare object of this test has neither.
    /// </summary>
    public static TheoryData<string, string> BadPresets() => new()
    {
        { "\"kind\": \"Scale\", \"duration\": -1, \"to\": [1, 1, 1]", "duration" },
        { "\"kind\": \"Scale\", \"duration\": 0.3", "to" },
        { "\"kind\": \"Move\", \"to\": [1, 1, 1], \"loops\": 0", "loops" },
        { "\"kind\": \"Punch\", \"strength\": [0, 0, 0]", "strength" },
        { "\"kind\": \"Punch\", \"strength\": [1, 1, 0], \"vibrato\": 0", "vibrato" },
        { "\"kind\": \"Punch\", \"strength\": [1, 1, 0], \"elasticity\": 2", "elasticity" },
        { "\"kind\": \"Shake\", \"strength\": [1, 1, 0], \"delay\": -0.5", "delay" },
        { "\"kind\": \"Path\"", "points" },
        { "\"kind\": \"Audio\", \"sound\": \"explosion\"", "sound" },
        { "\"kind\": \"Audio\", \"sound\": \"coin\", \"volumeTo\": 1.5", "volumeTo" },
        { "\"kind\": \"Audio\", \"sound\": \"coin\", \"pitch\": 9", "pitch" },
        { "\"kind\": \"Fade\", \"alpha\": 0", "target" },
        { "\"kind\": \"Punch\", \"strength\": [1, 1, 0], \"play\": \"OnClick\"", "play" },
        { "\"kind\": \"Wobble\"", "kind" },
        { "\"kind\": \"Scale\", \"to\": [1, 1, 1], \"ease\": \"Sideways\"", "ease" },
        { "\"kind\": \"Scale\", \"too\": [1, 1, 1]", "too" },
    };

    [Theory]
    [MemberData(nameof(BadPresets))]
    public void A_bad_argument_fails_the_load_naming_the_file_and_the_field(string fields, string field)
    {
        var ex = Assert.Throws<SceneFormatException>(() => world.Load(Obj("Thing", Preset(fields))));
        Assert.Contains("test.json", ex.File);
        // The preset is the object's only component, hence index 0.
        Assert.EndsWith("components[0]." + field, ex.Field);
    }

    [Fact]
    public void A_preset_plays_when_its_object_is_switched_on_and_ends_on_its_value()
    {
        // Loaded switched off, so the preset has not touched the scale until SetActive is called.
        world.Load(Obj("Panel", Preset("\"kind\": \"Scale\", \"from\": [0.5, 0.5, 1], \"to\": [1, 1, 1], \"duration\": 0.2, \"ease\": \"OutBack\""), "\"active\": false,"));
        var panel = world.Object("Panel");
        Assert.Equal(Vector3.One, panel.transform.localScale);
        panel.SetActive(true);
        // Two frames cover 0.04 s of the 0.2 s, early enough for the scale to be below 1. OutBack
        // runs past its target before settling, so a later reading could be above 1.
        world.Host.Tick(2);
        Assert.True(panel.transform.localScale.X < 1f, "it starts small");
        world.Host.Tick(10);
        Assert.Equal(Vector3.One, panel.transform.localScale);

        // Closed half way and opened again: it starts over, from its start.
        panel.SetActive(false);
        Assert.Equal(Vector3.One, panel.transform.localScale);
        panel.SetActive(true);
        // One frame after reopening the scale is still near the starting 0.5, which only a tween
        // begun afresh can give.
        world.Host.Tick(1);
        Assert.True(panel.transform.localScale.X < 0.8f);
    }

    [Fact]
    public void A_click_preset_punches_on_each_accepted_press_and_not_on_a_refused_one()
    {
        // The canvas takes the knob through the extra text as its children, again with the closing
        // comma. The knob carries an image and a button, which make it something a click can land
        // on.
        world.Load(Obj("Canvas", Canvas + ", { \"type\": \"RectTransform\" }", "\"children\": [" +
            Obj("Knob", ButtonParts + ", " + Preset("\"kind\": \"Punch\", \"play\": \"OnClick\", \"strength\": [0.3, 0.3, 0], \"duration\": 0.3")) + "],"));
        var knob = world.Object("Knob");
        world.Host.Tick();
        Assert.True(world.Host.Click("Knob"));
        float furthest = 0f;
        // Five frames are the first 0.1 s of a 0.3 s punch, where it swings out. The 20 that
        // follow bring the total to 0.5 s, well past its end.
        for (int i = 0; i < 5; i++) { world.Host.Tick(); furthest = MathF.Max(furthest, knob.transform.localScale.X); }
        Assert.True(furthest > 1.05f, $"punched to {furthest}");
        world.Host.Tick(20);
        Assert.Equal(Vector3.One, knob.transform.localScale);

        knob.GetComponent<Button>()!.interactable = false;
        world.Host.Click("Knob");
        // Three frames in, an accepted press would show as a changed scale, so a scale of one
        // means no punch was started.
        world.Host.Tick(3);
        Assert.Equal(Vector3.One, knob.transform.localScale);
    }

    [Fact]
    public void Move_path_rotate_and_fade_presets_reach_their_ends()
    {
        world.Load(
            Obj("Mover", Preset("\"kind\": \"Move\", \"relative\": true, \"to\": [0, 2, 0], \"duration\": 0.2")),
            Obj("Walker", Preset("\"kind\": \"Path\", \"points\": [[1, 0, 0], [1, 0, 1]], \"smooth\": true, \"duration\": 0.2")),
            Obj("Turner", Preset("\"kind\": \"Rotate\", \"to\": [0, 90, 0], \"duration\": 0.2")),
            Obj("Label", "{ \"type\": \"Text\", \"text\": \"+5\" }, " + Preset("\"kind\": \"Fade\", \"alpha\": 0, \"fromAlpha\": 1, \"duration\": 0.2")));
        world.Host.Tick(12);
        // The objects state no position and so start at the origin, which makes the relative move
        // end at its own offset. The comparison is exact: a finished tween must land on its end
        // value, not close to it.
        Assert.Equal(new Vector3(0f, 2f, 0f), world.Object("Mover").transform.localPosition);
        Assert.Equal(new Vector3(1f, 0f, 1f), world.Object("Walker").transform.localPosition);
        Assert.Equal(90f, world.Object("Turner").transform.localEulerAngles.Y, 3);
        Assert.Equal(0f, world.Object("Label").GetComponent<Text>()!.color.a);
    }

    [Fact]
    public void An_audio_preset_plays_its_sound_and_fades_it()
    {
        var started = new List<string>();
        // Hooked up before the load, so the start is noted even if the sound begins while the
        // scene is loading.
        world.Engine.Audio.EffectStarted += (name, _) => started.Add(name);
        world.Load(Obj("Bell", Preset("\"kind\": \"Audio\", \"sound\": \"victory\", \"volume\": 1, \"volumeTo\": 0, \"duration\": 0.1")));
        var sink = new Recording();
        world.Engine.Audio.AddSink(sink);
        world.Host.Tick(3);
        Assert.Equal(new[] { "victory" }, started);
        Assert.Contains(sink.Samples, s => MathF.Abs(s) > 0.05f);
        world.Host.Tick(2);   // the fade's 0.1 s is over
        // Five frames make up the 0.1 s fade. Samples up to this count may still be audible, and
        // only those written later must be zero.
        int after = sink.Samples.Count;
        world.Host.Tick(10);
        Assert.All(sink.Samples.Skip(after), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_manual_preset_waits_for_game_code()
    {
        world.Load(Obj("Card", Preset("\"kind\": \"Punch\", \"play\": \"Manual\", \"strength\": [0.3, 0.3, 0], \"duration\": 0.3")));
        var card = world.Object("Card");
        world.Host.Tick(5);
        Assert.Equal(Vector3.One, card.transform.localScale);
        TweenPreset.PlayManual(card);
        // Three frames are 0.06 s of the 0.3 s punch, so the card is caught in motion and not back
        // at rest.
        world.Host.Tick(3);
        Assert.NotEqual(Vector3.One, card.transform.localScale);
    }

    [Fact]
    public void Destroying_an_object_mid_tween_stops_its_preset_quietly()
    {
        world.Load(Obj("Doomed", Preset("\"kind\": \"Shake\", \"strength\": [1, 1, 1], \"duration\": 1, \"loops\": -1")));
        world.Host.Tick(3);
        // Only 0.06 s of the shake's first second has passed, so the object goes while its tween
        // is still running.
        EngineObject.Destroy(world.Object("Doomed"));
        world.Host.Tick(3);
        // An empty list shows that the tween went with its object instead of ticking on against a
        // destroyed transform.
        Assert.Equal(0, world.Engine.Tweens.Count);
    }

    /// <summary>
    /// Keeps the mixed output in memory. The samples are copied one by one because a span cannot be
    /// stored beyond the call.
    /// </summary>
    sealed class Recording : Warline.Platform.Audio.IAudioSink
    {
        public readonly List<float> Samples = new();
        public void Write(ReadOnlySpan<float> samples) { foreach (var s in samples) Samples.Add(s); }
        public void Close() { }
    }
}
