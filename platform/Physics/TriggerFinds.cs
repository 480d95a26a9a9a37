namespace Warline.Platform.Physics;

/// <summary>
/// What one part of a parallel trigger pass found: the contacts that just began, in pair order (key and the two
/// slots, the lower serial first). Kept from step to step, so a warm step allocates nothing.
/// </summary>
internal sealed class TriggerFinds
{
    public long[] begunKeys = new long[16];
    public int[] begunFirst = new int[16], begunSecond = new int[16];
    public int[] begunOrder = new int[16];   // after SortBegun, by place in key order: the place the contact was found at
    public int begunCount;
    public int overlapping;   // pairs found overlapping, begun or going on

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
