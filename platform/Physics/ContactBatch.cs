namespace Warline.Platform.Physics;

/// <summary>
/// The solid contacts and trigger pairs one piece of the broad phase found, kept apart until the pieces are joined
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

    public ref SolverContact Add(int i, int j)
    {
        if (count == contacts.Length)
        {
            Array.Resize(ref contacts, count * 2);
            Array.Resize(ref colliderA, count * 2);
            Array.Resize(ref colliderB, count * 2);
        }
        colliderA[count] = i;
        colliderB[count] = j;
        return ref contacts[count++];
    }
}
