namespace Warline.Platform.Physics;

/// <summary>
/// The impulses of last step's solid contacts, kept by collider slot in flat arrays (a few per collider, by the
/// other collider's serial): a crowd that keeps pressing starts each step from the last one's answer instead of
/// from nothing. A collider with more contacts than there is room for simply starts its extra ones cold.
/// </summary>
internal sealed class WarmStartTable
{
    const int PerSlot = 8;

    int[] serials = Array.Empty<int>();
    float[] impulses = Array.Empty<float>();
    byte[] counts = Array.Empty<byte>();

    public void EnsureSlots(int slots)
    {
        if (counts.Length >= slots) return;
        int n = Math.Max(slots, counts.Length * 2);
        LongLivedArrays.Resize(ref counts, n);
        LongLivedArrays.Resize(ref serials, n * PerSlot);
        LongLivedArrays.Resize(ref impulses, n * PerSlot);
    }

    public float Find(int slot, int otherSerial)
    {
        int at = slot * PerSlot;
        for (int k = 0, n = counts[slot]; k < n; k++)
            if (serials[at + k] == otherSerial) return impulses[at + k];
        return 0f;
    }

    public void Clear(int slot) => counts[slot] = 0;

    /// <summary>Forgets what the slots from .. to hold.</summary>
    public void Clear(int from, int to) => Array.Clear(counts, from, to - from);

    public void Add(int slot, int otherSerial, float impulse)
    {
        int n = counts[slot];
        if (n == PerSlot) return;
        serials[slot * PerSlot + n] = otherSerial;
        impulses[slot * PerSlot + n] = impulse;
        counts[slot] = (byte)(n + 1);
    }

    /// <summary>Moves a slot's entries down when the colliders are packed after removals.</summary>
    public void Move(int from, int to)
    {
        counts[to] = counts[from];
        // Only what the slot holds; spans, as a few elements each are all there is to copy.
        int n = counts[from];
        serials.AsSpan(from * PerSlot, n).CopyTo(serials.AsSpan(to * PerSlot, n));
        impulses.AsSpan(from * PerSlot, n).CopyTo(impulses.AsSpan(to * PerSlot, n));
    }
}
