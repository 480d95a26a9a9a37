namespace Warline.Platform.Physics;

/// <summary>
/// What one part of a parallel trigger pass found: the keys of its overlapping pairs, to be noted for the next step,
/// and the indices of the pairs among them that just met, in pair order. Kept from step to step, so a warm step
/// allocates nothing.
/// </summary>
internal sealed class TriggerFinds
{
    public long[] keys = new long[64];
    public int keyCount;
    public int[] begun = new int[16];
    public int begunCount;

    public void AddKey(long key)
    {
        if (keyCount == keys.Length) Array.Resize(ref keys, keyCount * 2);
        keys[keyCount++] = key;
    }

    public void AddBegun(int pair)
    {
        if (begunCount == begun.Length) Array.Resize(ref begun, begunCount * 2);
        begun[begunCount++] = pair;
    }
}
