using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.Sandbox;

/// <summary>Writes what the sandbox counts into a label, so a glance (or a dump) shows the physics at work.</summary>
public sealed class SandboxReadout : Behaviour
{
    public Text label;
    public SwingContactCounter swing;
    public ArrowTarget[] targets = Array.Empty<ArrowTarget>();
    public WaypointPatrol patrol;

    int shownContacts = -1, shownHits = -1, shownLaps = -1;

    protected override void Update()
    {
        if (label is null) return;
        int hits = 0;
        foreach (var t in targets) if (t.IsAlive()) hits += t.hits;
        int contacts = swing.IsAlive() ? swing.contacts : 0;
        int laps = patrol.IsAlive() ? patrol.laps : 0;
        // Only a change rewrites the text, so a steady frame builds no strings.
        if (contacts == shownContacts && hits == shownHits && laps == shownLaps) return;
        shownContacts = contacts; shownHits = hits; shownLaps = laps;
        label.text = $"Swing contacts: {contacts}   Arrows in targets: {hits}   Patrol laps: {laps}";
    }
}
