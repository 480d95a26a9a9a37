namespace Warline.Platform.Physics;

/// <summary>
/// A set of pair keys (never zero) by open addressing, emptied each step and grown as needed. Only asked whether it
/// holds a key, never walked, so its layout cannot leak into any order.
/// </summary>
internal sealed class PairSet
{
    long[] slots = new long[256];
    int count;

    public void Clear()
    {
        if (count > 0) Array.Clear(slots);
        count = 0;
    }

    public bool Contains(long key)
    {
        int mask = slots.Length - 1;
        for (int i = Hash(key) & mask; ; i = (i + 1) & mask)
        {
            long k = slots[i];
            if (k == key) return true;
            if (k == 0) return false;
        }
    }

    public void Add(long key)
    {
        if ((count + 1) * 2 > slots.Length) Grow();
        Insert(slots, key);
        count++;
    }

    /// <summary>Grows the table ahead so that this many more keys fit without growing.</summary>
    public void Reserve(int more)
    {
        while ((count + more + 1) * 2 > slots.Length) Grow();
    }

    /// <summary>
    /// Adds a key alongside other threads adding theirs, within the room <see cref="Reserve"/> made; true if the key
    /// was not there. The adders hand their counts in through <see cref="CountAdded"/>.
    /// </summary>
    public bool AddSideBySide(long key)
    {
        var table = slots;
        int mask = table.Length - 1;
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

    static void Insert(long[] table, long key)
    {
        int mask = table.Length - 1;
        for (int i = Hash(key) & mask; ; i = (i + 1) & mask)
        {
            if (table[i] == key) return;
            if (table[i] == 0) { table[i] = key; return; }
        }
    }

    void Grow()
    {
        var bigger = new long[slots.Length * 2];
        foreach (long k in slots) if (k != 0) Insert(bigger, k);
        slots = bigger;
    }

    static int Hash(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32);
    }
}
