namespace Warline.Platform.Physics;

/// <summary>
/// The trigger pairs that overlap, by key (never zero), each with the last step it was seen overlapping in, by open
/// addressing. A pair that keeps overlapping only has its step written again, where it is: in a pressed crowd
/// nearly every pair does, and the table is neither emptied nor filled anew each step, nor written by threads
/// that would fight over its cache lines. Keys whose pair has ended stay until the table runs short of room and is
/// rebuilt. Only asked about one key at a time, never walked in order, so its layout cannot leak into any order.
/// </summary>
internal sealed class PairSet
{
    const int Smallest = 256;

    // Each key beside its step, so a look-up reads one cache line.
    Slot[] slots = new Slot[Smallest];
    int size = Smallest;   // the part of the arrays in use, a power of two
    int entries;           // slots taken, by pairs still overlapping or ended

    struct Slot
    {
        public long key;
        public int seen;
    }

    /// <summary>Slots taken, whether their pair still overlaps or has ended.</summary>
    internal int Entries => entries;

    public void Clear()
    {
        Array.Clear(slots, 0, size);
        entries = 0;
    }

    /// <summary>
    /// Whether the pair was seen in the step before <paramref name="step"/>; if so, it is marked seen in this one.
    /// Writes only the key's own step, so threads asking about different keys may ask side by side.
    /// </summary>
    public bool Continues(long key, int step)
    {
        var table = slots;
        int mask = size - 1;
        for (int i = Hash(key) & mask; ; i = (i + 1) & mask)
        {
            ref var slot = ref table[i];
            if (slot.key == key)
            {
                if (slot.seen != step - 1) return false;
                slot.seen = step;
                return true;
            }
            if (slot.key == 0) return false;
        }
    }

    /// <summary>Marks a pair seen in <paramref name="step"/>, adding its key if it is not there; one thread, nobody asking meanwhile.</summary>
    public void Mark(long key, int step)
    {
        if ((entries + 1) * 2 > size) Rebuild(step, 1);
        int mask = size - 1;
        for (int i = Hash(key) & mask; ; i = (i + 1) & mask)
        {
            ref var slot = ref slots[i];
            if (slot.key == key) { slot.seen = step; return; }
            if (slot.key == 0)
            {
                slot.key = key;
                slot.seen = step;
                entries++;
                return;
            }
        }
    }

    /// <summary>Makes room for this many more keys to be marked in <paramref name="step"/> without a rebuild between them.</summary>
    public void Reserve(int more, int step)
    {
        if ((entries + more + 1) * 2 > size) Rebuild(step, more);
    }

    /// <summary>
    /// Lets go of ended pairs once they take more slots than the pairs still overlapping (<paramref name="live"/>
    /// in this step): a jam that forms and then holds begins no new pairs, and would otherwise look past the
    /// forming's ended ones step after step.
    /// </summary>
    public void Tidy(int live, int step)
    {
        if (entries > 2 * live + Smallest / 2) Rebuild(step, 0);
    }

    /// <summary>
    /// Keeps only the pairs seen in this step or the one before (the rest have ended) and leaves room for at least
    /// <paramref name="more"/> keys to be marked and some to spare, so a busy fight does not rebuild every step.
    /// </summary>
    void Rebuild(int step, int more)
    {
        int live = 0;
        for (int i = 0; i < size; i++) if (slots[i].key != 0 && slots[i].seen >= step - 1) live++;
        int fit = Smallest;
        while ((live + more + 1) * 4 > fit) fit *= 2;
        if (spare.Length < size) spare = LongLivedArrays.New<Slot>(slots.Length);
        Array.Copy(slots, spare, size);
        int had = size;
        if (fit > slots.Length) slots = LongLivedArrays.New<Slot>(fit);
        else Array.Clear(slots, 0, Math.Max(had, fit));
        size = fit;
        entries = 0;
        int mask = fit - 1;
        for (int s = 0; s < had; s++)
        {
            ref readonly var kept = ref spare[s];
            if (kept.key == 0 || kept.seen < step - 1) continue;
            int i = Hash(kept.key) & mask;
            while (slots[i].key != 0) i = (i + 1) & mask;
            slots[i] = kept;
            entries++;
        }
    }

    Slot[] spare = Array.Empty<Slot>();

    static int Hash(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32);
    }
}
