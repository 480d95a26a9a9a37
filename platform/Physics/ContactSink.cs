namespace Warline.Platform.Physics;

/// <summary>Hands each pair the broad phase finds to the world, to be sorted into one piece's batch.</summary>
internal readonly struct ContactSink : IPairSink
{
    readonly PhysicsWorld world;
    readonly ContactBatch batch;

    public ContactSink(PhysicsWorld world, ContactBatch batch)
    {
        this.world = world;
        this.batch = batch;
    }

    public void Pair(int i, int j) => world.Consider(i, j, batch);
}
