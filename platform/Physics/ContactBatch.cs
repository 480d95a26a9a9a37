namespace Warline.Platform.Physics;

/// <summary>
/// The solid contacts and trigger pairs one part of the broad phase found, kept apart until the parts are joined
/// in their order; reused step after step.
/// </summary>
internal sealed class ContactBatch
{
    public SolverContact[] contacts = new SolverContact[64];
    public int[] colliderA = new int[64], colliderB = new int[64];
    public int count;
    public readonly PairList triggers = new();

    public void Clear()
    {
        count = 0;
        triggers.Clear();
    }

    public void Grow(int size)
    {
        LongLivedArrays.Resize(ref contacts, size);
        LongLivedArrays.Resize(ref colliderA, size);
        LongLivedArrays.Resize(ref colliderB, size);
    }
}
