/*
 * Checks that interfaces described in JSON load into working components. The constructor creates a
 * temporary content folder and only then the host that reads from it; each test writes its scene
 * or template there, loads it by name without folder or extension, and drives it by clicks. Bound
 * methods report through the static call list of UiBindingTarget, which the tests compare with the
 * expected text. Broken bindings must fail during loading, with an error that points at the
 * offending field.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Scenes;
using Warline.Platform.UI;

namespace Warline.Platform.Tests;

/// <summary>Interfaces written as scene data: bindings, clamped values, templates, sprites.</summary>
public sealed class UiSceneDataTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test case its own folder, so files left by one case cannot be
    /// read by another.
    /// </summary>
    readonly string content = Path.Combine(Path.GetTempPath(), "warline-ui-content-" + Guid.NewGuid().ToString("N"));
    readonly UiTestHost t;

    public UiSceneDataTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        Directory.CreateDirectory(Path.Combine(content, "sprites"));
        File.WriteAllText(Path.Combine(content, "sprites", "coin.json"), """{ "name": "Coin", "texture": "coin" }""");
        t = new UiTestHost(content);
        // The list is static and outlives the test instance, so calls recorded by an earlier test
        // must be dropped here.
        UiBindingTarget.calls.Clear();
    }

    public void Dispose()
    {
        // The host goes first, then the folder it reads from. An IOException while deleting is
        // swallowed, so a file still in use leaves a stray folder instead of failing the test.
        t.Dispose();
        try { Directory.Delete(content, true); } catch (IOException) { }
    }

    /// <summary>
    /// The path is relative to the content folder and has no extension. Its folder must be one the
    /// constructor created, since writing does not create it.
    /// </summary>
    void Write(string path, string json) => File.WriteAllText(Path.Combine(content, path + ".json"), json);

    // A canvas with the target object first and one control, written as JSON.
    static string Scene(string control) => $$"""
    {
      "objects": [
        { "name": "Managers", "components": [ { "type": "UiBindingTarget" } ] },
        { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [ {{control}} ] }
      ]
    }
    """;

    /// <summary>
    /// The button is the third component, which is where components[2] in the expected error path
    /// comes from; reordering the list here breaks that test.
    /// </summary>
    static string ButtonWith(string binding) => $$"""
    { "name": "Play", "components": [
        { "type": "RectTransform", "sizeDelta": [200, 60] },
        { "type": "Image" },
        { "type": "Button", "onClick": [ {{binding}} ] } ] }
    """;

    /// <summary>
    /// A fragment without outer braces, so callers can join it with a method and argument; they
    /// supply the braces and the comma.
    /// </summary>
    const string Target = """ "target": {"ref": "Managers", "component": "UiBindingTarget"} """;

    /// <summary>
    /// The argument's key picks its type. SetVolume is reachable with a float or an int, whereas
    /// the failure cases below show Pick refusing a float.
    /// </summary>
    [Theory]
    [InlineData(""" "method": "OnPlay" """, "OnPlay")]
    [InlineData(""" "method": "Pick", "int": 2 """, "Pick 2")]
    [InlineData(""" "method": "SetVolume", "float": 0.5 """, "SetVolume 0.5")]
    [InlineData(""" "method": "SetVolume", "int": 3 """, "SetVolume 3")]
    [InlineData(""" "method": "Say", "string": "hello" """, "Say hello")]
    public void A_button_binding_from_scene_data_calls_its_method_with_its_argument(string binding, string expected)
    {
        Write("scenes/menu", Scene(ButtonWith("{" + Target + "," + binding + "}")));
        t.Host.LoadScene("menu");
        t.Tick();
        Assert.True(t.Host.Click("Play"));
        Assert.Equal(new[] { expected }, UiBindingTarget.calls);
    }

    /// <summary>
    /// The first row gives the whole path to the field and the others only its end, which is enough
    /// because the check uses EndsWith.
    /// </summary>
    [Theory]
    [InlineData(""" "method": "OnPlaay" """, "objects[1].children[0].components[2].onClick[0].method", "UiBindingTarget on 'Managers' has no method 'OnPlaay'")]
    [InlineData(""" "method": "Pick", "string": "two" """, "onClick[0].method", "has no method 'Pick' taking a string")]
    [InlineData(""" "method": "Pick" """, "onClick[0].method", "has no method 'Pick' without parameters")]
    [InlineData(""" "method": "SetVolume", "float": 1, "int": 1 """, "onClick[0].method", "more than one argument")]
    [InlineData(""" "method": "Pick", "float": 1.5 """, "onClick[0].method", "taking a float")]
    public void A_binding_that_cannot_be_called_fails_the_load_naming_the_file_field_object_and_method(string binding, string field, string message)
    {
        Write("scenes/bad", Scene(ButtonWith("{" + Target + "," + binding + "}")));
        var ex = Assert.Throws<SceneFormatException>(() => t.Host.LoadScene("bad"));
        Assert.Equal("scenes/bad.json", ex.File);
        Assert.EndsWith(field, ex.Field);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void A_binding_without_a_target_fails_the_load_at_the_target_field()
    {
        Write("scenes/bad", Scene(ButtonWith("""{ "method": "OnPlay" }""")));
        var ex = Assert.Throws<SceneFormatException>(() => t.Host.LoadScene("bad"));
        // The error points at the target rather than the method, although the method name is a
        // valid one.
        Assert.EndsWith("onClick[0].target", ex.Field);
    }

    [Fact]
    public void Slider_and_dropdown_bindings_without_an_argument_pass_the_new_value()
    {
        Write("scenes/settings", $$"""
        {
          "objects": [
            { "name": "Managers", "components": [ { "type": "UiBindingTarget" } ] },
            { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Volume", "components": [
                { "type": "RectTransform", "sizeDelta": [200, 20], "anchoredPosition": [0, -100] },
                { "type": "Slider", "minValue": 0, "maxValue": 1, "value": 7,
                  "onValueChanged": [ { {{Target}}, "method": "SetVolume" } ] } ] },
              { "name": "Quality", "components": [
                { "type": "RectTransform", "sizeDelta": [200, 30], "anchoredPosition": [0, 100] },
                { "type": "Image" },
                { "type": "Dropdown", "options": ["Low", "Medium", "High"], "value": 0,
                  "onValueChanged": [ { {{Target}}, "method": "Pick" } ] } ] }
            ] }
          ]
        }
        """);
        t.Host.LoadScene("settings");
        t.Tick();
        var slider = GameObject.Find("Volume")!.GetComponent<Slider>()!;
        Assert.Equal(1f, slider.value);   // 7 in the data is clamped to the range
        Assert.Empty(UiBindingTarget.calls);   // values from the data are not changes

        // The slider is 200 wide and centred on x = 640, so it starts at 540; x = 590 is 50 units
        // in, and 50 / 200 gives 0.25.
        t.ClickAt(new Vector2(640 - 50, 360 - 100));   // a quarter along the slider
        t.ClickAt(new Vector2(640, 460));              // open the list
        // The closed dropdown spans y from 445 to 475. The list hangs below it in rows 30 high, so
        // entry 0 ends at 415 and the middle of entry 1 is at 400.
        t.ClickAt(new Vector2(640, 445 - 30 - 15));    // entry 1
        Assert.Equal(new[] { "SetVolume 0.25", "Pick 1" }, UiBindingTarget.calls);
    }

    [Fact]
    public void A_fill_amount_above_1_in_scene_data_reads_as_1()
    {
        Write("scenes/bar", Scene("""
        { "name": "Bar", "components": [ { "type": "Image", "imageType": "Filled", "fillAmount": 1.5, "sprite": { "asset": "sprites/coin" } } ] }
        """));
        t.Host.LoadScene("bar");
        var image = GameObject.Find("Bar")!.GetComponent<Image>()!;
        Assert.Equal(1f, image.fillAmount);
        Assert.Equal(ImageType.Filled, image.type);
        // The sprite file names its sprite "Coin" and its texture "coin"; the lower-case result
        // shows that the texture field was read through the asset reference.
        Assert.Equal("coin", image.sprite!.texture);
    }

    [Fact]
    public void Copies_of_a_button_template_call_their_own_copy_of_the_bound_component()
    {
        // The binding refers to "self", an id inside the template. Each copy must resolve it to
        // its own component, not to the template's.
        Write("templates/catalogue-button", """
        { "name": "Entry", "components": [
            { "type": "RectTransform", "sizeDelta": [100, 40] },
            { "type": "Image" },
            { "type": "UiBindingTarget", "id": "self" },
            { "type": "Button", "onClick": [ { "target": {"ref": "self"}, "method": "OnPlay" } ] } ] }
        """);
        Write("scenes/shop", """{ "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ] } ] }""");
        t.Host.LoadScene("shop");
        var canvas = GameObject.Find("Canvas")!.transform;
        var template = Resources.Load("templates/catalogue-button")!;
        var copies = new List<GameObject>();
        for (int i = 0; i < 2; i++)
        {
            var copy = EngineObject.Instantiate(template, canvas);
            // Both copies would otherwise share the template's name, and the click by name below
            // needs to tell them apart.
            copy.name = i.ToString();
            copy.GetComponent<UiBindingTarget>()!.label = $"copy{i} ";
            // Copies are 100 wide and placed 200 apart, so they do not overlap and the click
            // reaches just one.
            copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(i * 200, 0);
            copies.Add(copy);
        }
        t.Tick();
        Assert.True(t.Host.Click("1"));
        // The prefix is the label set on the second copy, so a binding still tied to the template
        // or to copy 0 would give a different text.
        Assert.Equal(new[] { "copy1 OnPlay" }, UiBindingTarget.calls);
    }
}
