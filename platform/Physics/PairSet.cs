namespace Warline.Platform.Physics;

/// <summary>
/// A set of pair keys (never zero) by open addressing, emptied each step and grown as needed. Only asked whether it
/// holds a key, never walked, so its layout cannot leak into any order. The table in use may be smaller than the
/// array kept for it: an empty set sized afresh for a step's keys is cleared and searched over that much only.
/// </summary>
internal sealed class PairSet
{
    const int Smallest = 256;

    long[] slots = new long[Smallest];
    int size = Smallest;   // the part of slots in use, a power of two
    int count;

    public void Clear()
    {
        if (count > 0) Array.Clear(slots, 0, size);
        count = 0;
    }

    public bool Contains(long key)
    {
        int mask = size - 1;
        for (int i = Hash(key) & mask; ; i = (i + 1) & mask)
        {
            long k = slots[i];
            if (k == key) return true;
            if (k == 0) return false;
        }
    }

    public void Add(long key)
    {
        if ((count + 1) * 2 > size) Grow();
        Insert(slots, size, key);
        count++;
    }

    /// <summary>
    /// Makes the table ready for this many more keys to be added without growing; an empty set takes the smallest
    /// table that fits them, so a step with fewer keys than the last clears and searches less.
    /// </summary>
    public void Reserve(int more)
    {
        if (count == 0)
        {
            int fit = Smallest;
            while ((more + 1) * 2 > fit) fit *= 2;
            if (fit > slots.Length) slots = LongLivedArrays.New<long>(fit);
            size = fit;
            return;
        }
        while ((count + more + 1) * 2 > size) Grow();
    }

    /// <summary>
    /// Adds a key while other threads add theirs, within the room <see cref="Reserve"/> made; true if the key
    /// was not there. The adders hand their counts in through <see cref="CountAdded"/>.
    /// </summary>
    public bool AddConcurrent(long key)
    {
        var table = slots;
        int mask = size - 1;
        for (int i = Hash(key) & mask; ; i = (i + 1) & mask)
        {
            long k = Volatile.Read(ref table[i]);
            if (k == key) return false;
            if (k != 0) continue;
            k = Interlocked.CompareExchange(ref table[i], key, 0);
            if (k == 0) return true;
            if (k == key) return false;
        }
    }

    public void CountAdded(int keys) => Interlocked.Add(ref count, keys);

    static void Insert(long[] table, int size, long key)
    {
        int mask = size - 1;
        for (int i = Hash(key) & mask; ; i = (i + 1) & mask)
        {
            if (table[i] == key) return;
            if (table[i] == 0) { table[i] = key; return; }
        }
    }

    void Grow()
    {
        int grown = size * 2;
        if (grown > slots.Length)
        {
            var bigger = LongLivedArrays.New<long>(grown);
            for (int i = 0; i < size; i++) if (slots[i] != 0) Insert(bigger, grown, slots[i]);
            slots = bigger;
        }
        else
        {
            // The array already has the room (the table was sized down for a step with few keys): the keys are
            // set aside and put back, without a new array.
            if (spare.Length < size) spare = LongLivedArrays.New<long>(slots.Length);
            Array.Copy(slots, spare, size);
            Array.Clear(slots, 0, size);
            for (int i = 0; i < size; i++) if (spare[i] != 0) Insert(slots, grown, spare[i]);
        }
        size = grown;
    }

    long[] spare = Array.Empty<long>();

    static int Hash(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32);
    }
}
