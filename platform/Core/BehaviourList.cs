namespace Warline.Platform.Core;

/// <summary>
/// The behaviours visited in one phase, in registration order. Removal leaves a hole and a re-enabled behaviour
/// joins at the end; both are put right when the list is compacted at the end of the frame, so the list may change
/// while it is being walked and the order never depends on the history of switching.
/// </summary>
internal sealed class BehaviourList
{
    readonly int phase;
    Behaviour?[] items = new Behaviour?[64];
    Behaviour?[] scratch = new Behaviour?[64];
    int count;
    bool holes;
    int firstHole;
    bool unsorted;
    long lastOrder = -1;

    public BehaviourList(int phase) => this.phase = phase;

    public int Count => count;

    public Behaviour? this[int i] => items[i];

    public void Add(Behaviour b)
    {
        if (b.slots[phase] >= 0) return;
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            scratch = new Behaviour?[items.Length];
        }
        b.slots[phase] = count;
        items[count++] = b;
        if (b.order < lastOrder) unsorted = true;
        lastOrder = b.order;
    }

    public void Remove(Behaviour b)
    {
        int s = b.slots[phase];
        if (s < 0) return;
        items[s] = null;
        b.slots[phase] = -1;
        if (!holes || s < firstHole) firstHole = s;
        holes = true;
    }

    public void Compact()
    {
        if (!holes && !unsorted) return;
        // Everything before the first hole stays where it is: in a long list whose holes are recent arrivals
        // (arrows, effects) only the tail moves.
        int keep = holes ? firstHole : count;
        int w = keep;
        for (int r = keep; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        if (unsorted)
        {
            SortByOrder();
            keep = 0;
        }
        for (int i = keep; i < count; i++) items[i]!.slots[phase] = i;
        lastOrder = count > 0 ? items[count - 1]!.order : -1;
        holes = false;
        unsorted = false;
    }

    /// <summary>
    /// Merges the runs already in order. The list is in order up to where behaviours were switched on out of turn,
    /// and those come in a few runs of their own (a whole army switched on at once), so this is a few passes over
    /// the list where a general sort would compare every entry many times over.
    /// </summary>
    void SortByOrder()
    {
        while (true)
        {
            int runs = 0;
            for (int start = 0; start < count; runs++)
            {
                int middle = RunEnd(start);
                int end = middle < count ? RunEnd(middle) : count;
                int left = start, right = middle, to = start;
                while (left < middle && right < end)
                    scratch[to++] = items[right]!.order < items[left]!.order ? items[right++] : items[left++];
                while (left < middle) scratch[to++] = items[left++];
                while (right < end) scratch[to++] = items[right++];
                start = end;
            }
            (items, scratch) = (scratch, items);
            if (runs <= 1) break;
        }
        Array.Clear(scratch);
    }

    int RunEnd(int start)
    {
        int i = start + 1;
        while (i < count && items[i - 1]!.order < items[i]!.order) i++;
        return i;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++) if (items[i] is { } b) b.slots[phase] = -1;
        Array.Clear(items, 0, count);
        count = 0;
        holes = false;
        firstHole = 0;
        unsorted = false;
        lastOrder = -1;
    }
}
