namespace Warline.Platform.Physics;

/// <summary>A growable list of index pairs, reused step after step.</summary>
internal sealed class PairList
{
    public int[] A = new int[64];
    public int[] B = new int[64];
    public int Count;

    public void Clear() => Count = 0;

    public void Add(int a, int b)
    {
        if (Count == A.Length)
        {
            LongLivedArrays.Resize(ref A, Count * 2);
            LongLivedArrays.Resize(ref B, Count * 2);
        }
        A[Count] = a;
        B[Count] = b;
        Count++;
    }

    /// <summary>Makes room for this many pairs without changing the count.</summary>
    public void Reserve(int n)
    {
        if (n <= A.Length) return;
        int size = Math.Max(n, A.Length * 2);
        LongLivedArrays.Resize(ref A, size);
        LongLivedArrays.Resize(ref B, size);
    }

    /// <summary>Makes room for exactly this many pairs, to be written in place.</summary>
    public void SetCount(int n)
    {
        if (n > A.Length)
        {
            int size = Math.Max(n, A.Length * 2);
            LongLivedArrays.Resize(ref A, size);
            LongLivedArrays.Resize(ref B, size);
        }
        Count = n;
    }

    /// <summary>Appends all of another list's pairs, in their order.</summary>
    public void AddAll(PairList other)
    {
        int n = Count + other.Count;
        if (n > A.Length)
        {
            int size = Math.Max(n, A.Length * 2);
            LongLivedArrays.Resize(ref A, size);
            LongLivedArrays.Resize(ref B, size);
        }
        Array.Copy(other.A, 0, A, Count, other.Count);
        Array.Copy(other.B, 0, B, Count, other.Count);
        Count = n;
    }
}
