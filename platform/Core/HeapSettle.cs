namespace Warline.Platform.Core;

/// <summary>
/// Makes everything made so far old, at a moment the player does not see a pause. Objects made while a level loads
/// and troops are placed would otherwise still be young when the battle begins, and the battle's first young
/// collections would carry them into the older generations: tens of milliseconds for a field of thousands of units,
/// in the middle of the fight (the `battle-to-the-end` bench shows a battle's collections and longest pause).
/// </summary>
public static class HeapSettle
{
    /// <summary>
    /// The young generations until what survives is in the oldest one (usually twice; the collector may keep a
    /// small survivor where it is, so a marker made now tells when everything older has moved up with it), then the
    /// youngest once more: the first young collection after older ones looks again through what they moved, and it
    /// is paid here rather than in the battle. The cost follows what was made since the last settle, not the heap.
    /// </summary>
    public static void Now()
    {
        Interlocked.Increment(ref settles);
        var marker = new object();
        for (int i = 0; i < MaxRounds && GC.GetGeneration(marker) < GC.MaxGeneration; i++)
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        GC.KeepAlive(marker);
    }

    const int MaxRounds = 4;

    static int settles;

    /// <summary>Settles so far in this process (the collector is the process's, not an engine's).</summary>
    public static int Settles => Volatile.Read(ref settles);
}
