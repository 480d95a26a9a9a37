using System.Numerics;
using Warline.Game.UI;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Platform.Scenes;
using Warline.Platform.UI;

namespace Warline.Game.Feel;

/// <summary>
/// Put on a full-window layer of the screen canvas: "+N" labels rise and fade over enemies as they fall, N the
/// coins the kill pays. Each label is a copy of <see cref="popup"/> (its rise and fade are presets in its own
/// data), held over the point of the battlefield where the enemy fell while the camera moves.
/// </summary>
public class KillBonusPopups : Behaviour
{
    static KillBonusPopups? instance;

    public GameObject? popup;

    /// <summary>How long a label lives; its presets should be done by then.</summary>
    public float lifetime = 1.2f;

    /// <summary>Height above the fallen unit's feet where the label starts.</summary>
    public float height = 2.2f;

    // Each label with its point and the time its life ends: a label's copy is kept for the next kill once its
    // life is over, so the entry goes with that time and never follows the copy into its next life.
    [NonSerialized] readonly List<(Transform label, Vector3 world, double until)> live = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows "+<paramref name="coins"/>" over <paramref name="feet"/>; nothing in a scene without the layer.</summary>
    public static void Show(Vector3 feet, int coins)
    {
        var p = instance;
        if (p is null || p.popup is null || !p.isActiveAndEnabled || coins <= 0) return;
        var copy = SpawnPool.Instantiate(p.popup, p.transform);
        var text = copy.GetComponentInChildren<Text>();
        if (text is not null) text.text = p.Label(coins);
        var world = feet + new Vector3(0f, p.height, 0f);
        p.live.Add((copy.transform, world, Engine.Current.Clock.TimeDouble + p.lifetime));
        p.Place(copy.transform, world);
        Destroy(copy, p.lifetime);
    }

    // A battle pays the same few bonuses over and over: each label is made once, not at every kill (a new string
    // on a resting label is a young object hanging off an old one for the collector to look through).
    readonly Dictionary<int, string> labels = new();

    string Label(int coins)
    {
        if (!labels.TryGetValue(coins, out var label)) labels[coins] = label = "+" + NumberText.Plain(coins);
        return label;
    }

    /// <summary>Makes ready a share of a label for an enemy that joins, so its kill does not make one mid-battle.</summary>
    public static void Reserve(double share)
    {
        var p = instance;
        if (p?.popup is not null) SpawnPool.Of(Engine.Current).Reserve(p.popup, share);
    }

    protected override void LateUpdate()
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var (label, world, until) = live[i];
            // A little early rather than late: by the end of its life the label has faded out.
            bool over = Engine.Current.Clock.TimeDouble + 1e-3 >= until;
            if (over || label.IsDestroyed || label.gameObject.IsDestroyRequested) { live.RemoveAt(i); continue; }
            Place(label, world);
        }
    }

    // Screen-canvas world units are the window's pixels from its lower left, as the camera's projection gives them.
    void Place(Transform label, Vector3 world)
    {
        var camera = Camera.main;
        if (camera is null) return;
        var p = camera.WorldToScreenPoint(world);
        // Behind the camera it waits off the window; switching it off would cut its presets short.
        bool visible = p.Z > 0f && float.IsFinite(p.X) && float.IsFinite(p.Y);
        label.position = visible ? new Vector3(p.X, p.Y, 0f) : new Vector3(-100000f, -100000f, 0f);
    }
}
