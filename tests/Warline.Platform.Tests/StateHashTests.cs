/*
 * Checks that StateHash reacts to small changes in objects of a registered component type, repeats
 * for identical worlds and ignores objects without such a component. Both tests build the same
 * two-object scene with Battle, tick it and hash the engine.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Platform.Tests;

public class StateHashTests
{
    /// <summary>
    /// Registers the probe's value once, before the first test of this class runs.
    /// </summary>
    static StateHashTests() => StateHash.Include<HashedProbe>(p => p.value);

    /// <summary>
    /// Each name selects a case in the switch below; a new name needs a case there too.
    /// </summary>
    public static TheoryData<string> Changes => new() { "value", "position", "rotation", "destroyed", "inactive", "renamed", "added" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_a_hashed_object_changes_the_hash(string change)
    {
        using var world = new TestWorld();
        var (a, _) = Battle();
        world.Tick();
        string before = StateHash.Compute(world.Engine);
        switch (change)
        {
            case "value": a.GetComponent<HashedProbe>()!.value -= 0.0001f; break;
            case "position": a.transform.position += new Vector3(0f, 0f, 1e-5f); break;
            case "rotation": a.transform.rotation = Quaternion.CreateFromYawPitchRoll(1e-4f, 0f, 0f); break;
            case "destroyed": EngineObject.Destroy(a); break;
            case "inactive": a.SetActive(false); break;
            case "renamed": a.name = "Other"; break;
            case "added": new GameObject("Third").AddComponent<HashedProbe>(); break;
        }
        // Destroy only takes effect at the end of a frame, so a frame must pass before hashing
        // again.
        world.Tick();
        Assert.NotEqual(before, StateHash.Compute(world.Engine));
    }

    [Fact]
    public void The_same_battle_built_twice_hashes_the_same_and_unhashed_objects_do_not_count()
    {
        string first, second;
        // The first world is disposed before the second starts, because they share the
        // process-wide running engine.
        using (var world = new TestWorld())
        {
            Battle();
            world.Tick();
            first = StateHash.Compute(world.Engine);
        }
        using (var world = new TestWorld())
        {
            Battle();
            // Has no HashedProbe, so its presence and position must not count.
            new GameObject("Read-out").transform.position = new Vector3(5f, 5f, 5f);
            world.Tick();
            second = StateHash.Compute(world.Engine);
        }
        Assert.Equal(first, second);
        // Sixteen lower-case hex digits, a 64-bit value.
        Assert.Matches("^[0-9a-f]{16}$", first);
    }

    static (GameObject a, GameObject b) Battle()
    {
        var a = new GameObject("Blue");
        a.AddComponent<HashedProbe>();
        a.transform.position = new Vector3(1f, 0f, 2f);
        var b = new GameObject("Red");
        b.AddComponent<HashedProbe>().value = 50f;
        b.transform.position = new Vector3(-1f, 0f, -2f);
        return (a, b);
    }
}
