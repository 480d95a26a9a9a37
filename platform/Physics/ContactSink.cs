namespace Warline.Platform.Physics;

/// <summary>
/// Hands each pair the broad phase finds to the world, to be sorted into one part's batch. The counts are kept
/// here, on the stack of the thread working the part, and given to the batch at the end: batches of parts that
/// run in parallel sit next to each other in memory, and counting in them would make their threads fight over
/// the same cache lines.
/// </summary>
internal struct ContactSink : IPairSink
{
    readonly PhysicsWorld world;
    readonly ContactBatch batch;
    int contacts, triggers;

    public ContactSink(PhysicsWorld world, ContactBatch batch)
    {
        this.world = world;
        this.batch = batch;
        contacts = triggers = 0;
    }

    public void Pair(int i, int j) => world.Consider(i, j, ref this);

    public ref SolverContact AddContact(int i, int j)
    {
        var b = batch;
        if (contacts == b.contacts.Length) b.Grow(contacts * 2);
        b.colliderA[contacts] = i;
        b.colliderB[contacts] = j;
        return ref b.contacts[contacts++];
    }

    public void AddTrigger(int i, int j)
    {
        var t = batch.triggers;
        if (triggers == t.A.Length) t.Reserve(triggers * 2);
        t.A[triggers] = i;
        t.B[triggers] = j;
        triggers++;
    }

    /// <summary>Gives the batch its counts once the part is done.</summary>
    public readonly void Finish()
    {
        batch.count = contacts;
        batch.triggers.Count = triggers;
    }
}
