/*
 * Loads scenes from JSON text held in a TestWorld and checks which objects live on, how data
 * reaches component fields, and how a faulty scene is reported. World.Host.LoadScene acts at once,
 * so its result can be checked on the next statement, while a load asked for through SceneManager
 * waits for a Tick. GameObject.Find and SceneManager are static and have no world passed to them,
 * so each test disposes its world when it ends. Errors are judged by the file and field of a
 * SceneFormatException as well as by its text.
 */
using Warline.Platform.Core;
using Warline.Platform.Scenes;

namespace Warline.Platform.Tests;

public class SceneLoadTests
{
    /// <summary>
    /// Each root has its own part: Plain must be replaced by a load, Marked must survive along with
    /// its child, and Wired refers to Plain by name and carries a value for each kind of field
    /// under test.
    /// </summary>
    const string Main = """
        {
          "name": "main",
          "objects": [
            { "name": "Plain", "tag": "Enemy" },
            { "name": "Marked", "survivesLoad": true, "children": [ { "name": "Kid" } ] },
            { "name": "Wired", "components": [ { "type": "Wiring", "target": { "ref": "Plain" }, "speed": 2.5, "label": "w" } ] }
          ]
        }
        """;

    const string Other = """{ "objects": [ { "name": "Elsewhere" } ] }""";

    /// <summary>
    /// Both ways of loading share the first half, since the rule for what survives is the same; the
    /// branch at the end checks what the new scene brought in.
    /// </summary>
    [Theory]
    [InlineData("reload")]
    [InlineData("load another")]
    public void A_load_replaces_every_object_except_those_marked_to_survive(string how)
    {
        using var world = new TestWorld(("scenes/main.json", Main), ("scenes/other.json", Other));
        world.Host.LoadScene("main");
        var plain = GameObject.Find("Plain")!;
        var marked = GameObject.Find("Marked")!;
        // Made in code and found in no scene file, this object shows that a load also clears what
        // was added at run time.
        var runtime = new GameObject("Runtime");
        var keptRoot = new GameObject("KeptRoot");
        var keptChild = new GameObject("KeptChild");
        keptChild.transform.SetParent(keptRoot.transform);
        EngineObject.DontDestroyOnLoad(keptChild);    // marks the whole tree through its root
        world.Tick();

        if (how == "reload") SceneManager.ReloadActiveScene(); else SceneManager.LoadScene("other");
        Assert.True(plain.IsAlive());                 // the load waits for the end of the frame
        // The end of this frame carries out the pending load, so the old objects die here and the
        // new ones are in place once the call returns.
        world.Tick();

        Assert.False(plain.IsAlive());
        Assert.False(runtime.IsAlive());
        Assert.True(marked.IsAlive());
        Assert.True(marked.transform.Find("Kid").IsAlive());
        Assert.True(keptRoot.IsAlive());
        Assert.True(keptChild.IsAlive());
        Assert.Same(marked, world.Engine.FindAnyByName("Marked"));   // the survivor comes first in creation order
        if (how == "reload")
        {
            Assert.Equal("main", SceneManager.activeSceneName);
            var newPlain = GameObject.Find("Plain");
            Assert.NotNull(newPlain);
            Assert.NotSame(plain, newPlain);
            // Exactly one match means the destroyed Plain has left the tag lookup and the new one
            // has entered it.
            Assert.Equal(new[] { newPlain }, GameObject.FindGameObjectsWithTag("Enemy"));
            // The reference is resolved anew on the reload; a link to the old Plain would point at
            // a dead object.
            Assert.Same(newPlain, GameObject.Find("Wired")!.GetComponent<Wiring>()!.target);
            // The scene's data makes a second "Marked"; keeping one is the game's business.
            Assert.Equal(2, world.Engine.Objects.Count(o => o.name == "Marked"));
        }
        else
        {
            Assert.Equal("other", SceneManager.activeSceneName);
            Assert.NotNull(GameObject.Find("Elsewhere"));
            Assert.Null(GameObject.Find("Plain"));
        }
    }

    /// <summary>
    /// The reload builds a second Keeper beside the surviving one. The copy has to be gone by the
    /// end of that same tick, before it can add to the shared start and update counters.
    /// </summary>
    [Fact]
    public void A_later_copy_that_removes_itself_on_load_is_gone_before_it_sees_a_frame()
    {
        // The instance and the counters are static and outlive a world, so they are cleared before
        // the test and again after it to keep other runs from showing in the numbers.
        SingletonKeeper.Reset();
        using var world = new TestWorld(("scenes/main.json", """{ "objects": [ { "name": "Keeper", "components": [ { "type": "SingletonKeeper" } ] } ] }"""));
        world.Host.LoadScene("main");
        var first = SingletonKeeper.instance;
        world.Tick(2);
        SceneManager.ReloadActiveScene();
        world.Tick();

        Assert.Single(world.Engine.Objects, o => o.name == "Keeper" && o.IsAlive());
        world.Tick(2);
        Assert.Same(first, SingletonKeeper.instance);
        Assert.Equal(1, SingletonKeeper.starts);
        // The surviving keeper is updated in 2, then 1, then 2 ticks, which makes 5; a copy that
        // got a frame of its own would raise this sum or the start count.
        Assert.Equal(5, SingletonKeeper.updates);
        SingletonKeeper.Reset();
    }

    /// <summary>
    /// A load has to find its faults before it touches the running scene. Here the unknown
    /// component type Nope stops it, and the old objects and the active scene name must be as they
    /// were.
    /// </summary>
    [Fact]
    public void A_malformed_scene_leaves_the_current_one_standing()
    {
        using var world = new TestWorld(("scenes/main.json", Main), ("scenes/bad.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }"""));
        world.Host.LoadScene("main");
        var plain = GameObject.Find("Plain");
        Assert.Throws<SceneFormatException>(() => world.Host.LoadScene("bad"));
        // Comparing the instance and not just the name rules out that the scene was torn down and
        // built again.
        Assert.Same(plain, GameObject.Find("Plain"));
        Assert.Equal("main", SceneManager.activeSceneName);
    }

    [Fact]
    public void Values_of_every_kind_reach_their_fields()
    {
        using var world = new TestWorld(("scenes/main.json", Main));
        world.Host.LoadScene("main");
        var w = GameObject.Find("Wired")!.GetComponent<Wiring>()!;
        Assert.Equal(2.5f, w.speed);
        Assert.Equal("w", w.label);
        // The JSON holds only the name Plain, so the loader has to turn it into the very object
        // that Find returns.
        Assert.Same(GameObject.Find("Plain"), w.target);
    }

    // Scene texts use ' for " to stay on one line.
    [Theory]
    [InlineData("{'objects': [{'name': 'A', 'components': [{'type': 'Wirin'}]}]}", "objects[0].components[0].type", "unknown component type 'Wirin'")]
    [InlineData("{'objects': [{'name': 'A', 'components': [{'type': 'Wiring', 'cuont': 1}]}]}", "objects[0].components[0].cuont", "no field 'cuont'")]
    [InlineData("{'objects': [{'name': 'A', 'components': [{'type': 'Wiring', 'target': {'ref': 'Nobody'}}]}]}", "objects[0].components[0].target", "'Nobody'")]
    [InlineData("{'objects': [{'name': 'A', 'components': [{'type': 'Wiring', 'part': {'ref': 'A', 'path': 'Arm'}}]}]}", "objects[0].components[0].part.path", "'Arm'")]
    [InlineData("{'objects': [{'name': 'A',, }]}", "line 1", "not valid JSON")]
    [InlineData("{'objects': [{'name': 'A', 'positon': [0, 0, 0]}]}", "objects[0].positon", "unknown key")]
    [InlineData("{'objects': [{'name': 'A', 'position': [0, 0]}]}", "objects[0].position", "3 numbers")]
    [InlineData("{'objects': [{'name': 'A', 'components': [{'type': 'Wiring', 'count': 'many'}]}]}", "objects[0].components[0].count", "number")]
    [InlineData("{'objects': [{'name': 'A', 'components': [{'type': 'Wiring', 'count': 1e12}]}]}", "objects[0].components[0].count", "Int32")]
    [InlineData("{'objects': [{'name': 'A', 'children': [{'name': 'B', 'components': [{'type': 'Wiring', 'speed': 'fast'}]}]}]}", "objects[0].children[0].components[0].speed", "number")]
    [InlineData("{'objects': [{'template': 'templates/Nope'}]}", "objects[0].template", "templates/Nope")]
    [InlineData("{'objects': [{'template': '../../outside'}]}", "objects[0].template", "leaves the content folder")]
    [InlineData("{'objects': [{'name': 'A', 'components': [{'type': 'Wiring', 'template': {'template': 'templates/Nope'}}]}]}", "objects[0].components[0].template", "templates/Nope")]
    [InlineData("{'objects': [{'name': 'A', 'id': 'x'}, {'name': 'B', 'id': 'x'}]}", "objects[1].id", "used twice")]
    [InlineData("{'things': []}", "things", "unknown key")]
    public void A_malformed_scene_fails_naming_the_file_and_the_field(string text, string field, string message)
    {
        // Only the scene text has its quotes swapped; the expected messages keep theirs, because
        // the real messages put names between single quotes.
        using var world = new TestWorld(("scenes/bad.json", text.Replace('\'', '"')));
        var ex = Assert.Throws<SceneFormatException>(() => world.Host.LoadScene("bad"));
        Assert.Equal("scenes/bad.json", ex.File);
        Assert.Equal(field, ex.Field);
        Assert.Contains(message, ex.Message);
        // The message opens with the file, a colon, a space and the field, for example
        // "scenes/bad.json: objects[0].positon", so it can be acted on without reading the
        // exception's properties.
        Assert.StartsWith("scenes/bad.json: " + field, ex.Message);
    }

    /// <summary>
    /// The scene itself is sound and only the template it names is faulty, so blaming main.json
    /// would send the reader to the wrong place.
    /// </summary>
    [Fact]
    public void A_fault_inside_a_template_names_the_template_file()
    {
        using var world = new TestWorld(
            ("scenes/main.json", """{ "objects": [ { "template": "templates/Broken" } ] }"""),
            ("templates/Broken.json", """{ "name": "Broken", "components": [ { "type": "Wiring", "speed": true } ] }"""));
        var ex = Assert.Throws<SceneFormatException>(() => world.Host.LoadScene("main"));
        Assert.Equal("templates/Broken.json", ex.File);
        // A template is one object with no objects list around it, so its path starts at (root)
        // instead of an index.
        Assert.Equal("(root).components[0].speed", ex.Field);
    }
}
