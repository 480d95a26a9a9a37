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
