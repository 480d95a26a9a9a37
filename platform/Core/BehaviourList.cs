namespace Warline.Platform.Core;

/// <summary>
/// The behaviours visited in one phase, in registration order. Removal leaves a hole that is compacted at the end
/// of the frame, so the list may change while it is being walked.
/// </summary>
internal sealed class BehaviourList
{
    readonly int phase;
    Behaviour?[] items = new Behaviour?[64];
    int count;
    bool holes;

    public BehaviourList(int phase) => this.phase = phase;

    public int Count => count;

    public Behaviour? this[int i] => items[i];

    public void Add(Behaviour b)
    {
        if (b.slots[phase] >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        b.slots[phase] = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int s = b.slots[phase];
        if (s < 0) return;
        items[s] = null;
        b.slots[phase] = -1;
        holes = true;
    }

    public void Compact()
    {
        if (!holes) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            b.slots[phase] = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++) if (items[i] is { } b) b.slots[phase] = -1;
        Array.Clear(items, 0, count);
        count = 0;
        holes = false;
    }
}
