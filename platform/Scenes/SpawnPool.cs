using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Scenes;

/// <summary>
/// Copies of templates that a battle spawns by the thousand and that live a moment (arrows, death effects, score
/// popups), kept for the next spawn instead of being made anew, so a battle makes no garbage for them. A copy from
/// here lives as one from <see cref="EngineObject.Instantiate(GameObject, Vector3, Quaternion)"/> does: Awake,
/// OnEnable and Start at each spawn, the template's data, and OnDisable and OnDestroy when destroyed (by
/// <see cref="EngineObject.Destroy(EngineObject?, float)"/> as always, on its own or with an object it hangs under).
/// Destroyed, it leaves the scene and rests switched off until the next spawn; a scene unload destroys it for good.
/// One pool per engine.
/// </summary>
public sealed class SpawnPool
{
    readonly Dictionary<GameObject, Stack<PooledCopy>> resting = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, (int made, double reserved)> counts = new(ReferenceEqualityComparer.Instance);
    Engine? engine;

    public static SpawnPool Of(Engine engine)
    {
        var pool = engine.Services.GetOrAdd<SpawnPool>();
        pool.engine ??= engine;
        return pool;
    }

    /// <summary>A copy of <paramref name="template"/> at a place in the world, from the running engine's pool.</summary>
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation) =>
        Of(Engine.Current).Spawn(template, position, rotation, null);

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, from the running engine's pool.</summary>
    public static GameObject Instantiate(GameObject template, Transform parent) =>
        Of(Engine.Current).Spawn(template, null, null, parent);

    /// <summary>Copies resting in this pool, of every template.</summary>
    public int RestingCount
    {
        get
        {
            int n = 0;
            foreach (var stack in resting.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>How many copies of <paramref name="template"/> this pool has made, resting or in use.</summary>
    public int Made(GameObject template) => counts.TryGetValue(template, out var c) ? c.made : 0;

    /// <summary>
    /// Asks for <paramref name="more"/> copies of <paramref name="template"/> beyond those asked for before (a share
    /// of one counts: eight units asking for an eighth make one), made now unless the pool has made that many
    /// already: a unit that will shoot or fall reserves its share as it joins, so the copies are made while the
    /// troops are placed, not in the middle of the battle (where a growing pool is what the collector has to carry
    /// into its older generations).
    /// </summary>
    public void Reserve(GameObject template, double more)
    {
        if (template is null || !template.IsTemplate || !(more > 0)) return;
        var (made, reserved) = counts.GetValueOrDefault(template);
        reserved += more;
        counts[template] = (made, reserved);
        while (Made(template) < reserved)
        {
            var copy = new PooledCopy(this, template);
            // Named now, as it will be in the scene, so joining it later makes no new name in the battle.
            copy.Root.name = CopyName(template.name);
            copy.Prepare();
            Count(template);
            copy.Rest();
        }
    }

    void Count(GameObject template)
    {
        var (made, reserved) = counts.GetValueOrDefault(template);
        counts[template] = (made + 1, reserved);
    }

    public GameObject Spawn(GameObject template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (template is null) throw new ArgumentNullException(nameof(template), "Cannot spawn a missing template.");
        var e = engine!;
        // A live object copied (not a template) may change under its copies: those are made anew each time.
        if (!template.IsTemplate) return e.Spawn(template, position, rotation, parent);
        if (resting.TryGetValue(template, out var stack))
            while (stack.Count > 0)
            {
                var copy = stack.Pop();
                if (!copy.Reusable()) continue;
                copy.Renew();
                // A reserved copy has never been in the scene: it joins it as a new copy does.
                if (copy.Root.IsTemplate) return e.Enter(copy.Root, template, position, rotation, parent);
                return Reenter(e, copy.Root, template, position, rotation, parent);
            }
        Count(template);
        return e.Enter(new PooledCopy(this, template).Root, template, position, rotation, parent);
    }

    static GameObject Reenter(Engine e, GameObject root, GameObject template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        // Named as a new copy is, without making the same name again at every spawn.
        if (!IsCopyName(root.name, template.name)) root.name = CopyName(template.name);
        if (parent is not null) root.transform.SetParentRaw(parent);
        if (position.HasValue) root.transform.position = position.Value;
        if (rotation.HasValue) root.transform.rotation = rotation.Value;
        // Switching it on runs Awake and OnEnable through the tree, as joining the scene does.
        if (template.activeSelf) root.SetActive(true);
        return root;
    }

    const string CopySuffix = "(Clone)";

    /// <summary>The name a copy of an object named <paramref name="original"/> is given.</summary>
    internal static string CopyName(string original) => original + CopySuffix;

    internal static bool IsCopyName(string name, string original) =>
        name.Length == original.Length + CopySuffix.Length && name.StartsWith(original, StringComparison.Ordinal)
        && name.EndsWith(CopySuffix, StringComparison.Ordinal);

    internal void Return(GameObject template, PooledCopy copy)
    {
        if (!resting.TryGetValue(template, out var stack)) resting[template] = stack = new Stack<PooledCopy>();
        stack.Push(copy);
    }
}
