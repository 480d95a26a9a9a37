namespace Warline.Platform.Physics;

/// <summary>
/// Where the physics world's growable storage is allocated. Its arrays are kept for as long as the world lives and
/// grow only while a battle forms (contacts, pairs and cells follow the jam as the armies meet); arrays of plain
/// values are put straight on the runtime's pinned heap, which is collected only with the oldest generation, so a
/// grown array is never copied out of the young generation by the next collection and never makes a young collection
/// look through the old objects that point at it (the `battle-to-the-end` bench counts collections and pauses).
/// Arrays that hold references stay on the ordinary heap.
/// </summary>
internal static class LongLivedArrays
{
    public static T[] New<T>(int length) =>
        System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>() || length == 0
            ? new T[length]
            : GC.AllocateArray<T>(length, pinned: true);

    /// <summary>As <see cref="Array.Resize{T}"/>: the first elements kept, the rest zero.</summary>
    public static void Resize<T>(ref T[] array, int length)
    {
        if (array.Length == length) return;
        var grown = New<T>(length);
        Array.Copy(array, grown, Math.Min(array.Length, length));
        array = grown;
    }
}
