namespace Warline.Platform.Physics;

/// <summary>
/// What one part of a parallel trigger pass found: the keys of its overlapping pairs, to be noted for the next step,
/// and the contacts among them that just began, in pair order (key and the two slots, the lower serial first). Kept
/// from step to step, so a warm step allocates nothing.
/// </summary>
internal sealed class TriggerFinds
{
    public long[] keys = new long[64];
    public int keyCount;
    public long[] begunKeys = new long[16];
    public int[] begunFirst = new int[16], begunSecond = new int[16];
    public int[] begunOrder = new int[16];   // after SortBegun, by place in key order: the place the contact was found at
    public int begunCount;

    public void AddKey(long key)
    {
        if (keyCount == keys.Length) LongLivedArrays.Resize(ref keys, keyCount * 2);
        keys[keyCount++] = key;
    }

    public void AddBegun(long key, int firstSlot, int secondSlot)
    {
        if (begunCount == begunKeys.Length)
        {
            int n = begunCount * 2;
            LongLivedArrays.Resize(ref begunKeys, n);
            LongLivedArrays.Resize(ref begunFirst, n);
            LongLivedArrays.Resize(ref begunSecond, n);
            LongLivedArrays.Resize(ref begunOrder, n);
        }
        begunKeys[begunCount] = key;
        begunFirst[begunCount] = firstSlot;
        begunSecond[begunCount] = secondSlot;
        begunCount++;
    }

    /// <summary>Puts the part's begun contacts in the order of their keys, leaving the slots where they were found.</summary>
    public void SortBegun()
    {
        for (int k = 0; k < begunCount; k++) begunOrder[k] = k;
        Array.Sort(begunKeys, begunOrder, 0, begunCount);
    }
}
