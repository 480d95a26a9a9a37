using System.Diagnostics;
using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>
/// The physics world of one engine: bodies, colliders, the step and the queries.
///
/// One step, in this order: read each body's transform (game code may have set it), add gravity and the forces
/// waiting since the last step to its velocity and drop frozen axes; take every collider's world shape; find
/// overlapping boxes in a uniform grid; for solid shapes that touch or will touch within the step, take away the
/// velocity that would drive them further into each other than the gap between them (a few rounds, so a crowd
/// passes the push along); move bodies by what is left; push apart what still overlaps (only along the axes each
/// body may move, never turning the push into speed); write positions back; then compare this step's overlapping
/// trigger pairs with the last step's and deliver the contacts that began. Everything runs in registration order,
/// the solver rounds in a fixed order of their own (see the solver's file), so the same inputs give the same
/// positions on any number of threads.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly Engine engine;
    readonly List<Rigidbody?> bodies = new();
    readonly List<Collider?> colliders = new();
    bool bodiesHaveHoles, collidersHaveHoles;
    int firstBodyHole = int.MaxValue, firstColliderHole = int.MaxValue;   // lowest slot freed since the last packing
    int[] colliderBodySlots = Array.Empty<int>();   // by collider slot, the slot of the collider's body (-1 static)
    int nextSerial = 1;
    long stepCount;

    /// <summary>Steps taken so far: every 64th refreshes the kept shapes, so a replay starts from the same count.</summary>
    internal long StepCount { get => stepCount; set => stepCount = value; }

    // Per-body working state, by body slot. The transforms are kept from registration (a component never changes
    // object), so the step does not go through each body's object to find them.
    Transform[] bodyTransforms = Array.Empty<Transform>();
    bool[] bodyKinematic = Array.Empty<bool>();
    bool[] bodyBelow = Array.Empty<bool>();   // the body's transform has a parent (as of this step's start)
    float[] bodyTravel = Array.Empty<float>();
    int[] bodyVersionBefore = Array.Empty<int>(), bodyVersionAfter = Array.Empty<int>();
    Vector3[] basePosition = Array.Empty<Vector3>();
    Vector3[] bodyVelocity = Array.Empty<Vector3>();
    Vector3[] predicted = Array.Empty<Vector3>();
    Vector3[] correction = Array.Empty<Vector3>();
    Vector3[] inverseMass = Array.Empty<Vector3>();
    int staticSlot;

    // Per-collider state, by collider slot. The shapes outlive the step: they serve the queries until the next one,
    // and the next step itself while a collider's transform keeps the version noted with its shape.
    WorldShape[] shapes = Array.Empty<WorldShape>();
    Aabb[] queryBoxes = Array.Empty<Aabb>();
    Transform[] slotTransforms = Array.Empty<Transform>();
    int[] shapeVersions = Array.Empty<int>();
    int[] transformVersions = Array.Empty<int>();   // scratch of the step
    int[] slotSerials = Array.Empty<int>();
    readonly WarmStartTable warm = new();
    Aabb[] boxes = Array.Empty<Aabb>();
    int[] colliderBody = Array.Empty<int>();
    bool[] colliderTrigger = Array.Empty<bool>();
    bool[] colliderLarge = Array.Empty<bool>();
    int[] smallIds = Array.Empty<int>(), largeIds = Array.Empty<int>();

    readonly UniformGrid grid = new();
    readonly PairList triggerPairs = new();
    SolverContact[] contacts = new SolverContact[64];
    // Each contact's two colliders, apart from what the solver rounds stream through again and again.
    int[] contactColliderA = new int[64], contactColliderB = new int[64];
    int contactCount;
    readonly TriggerTracker triggers = new();

    // Large steps split their independent work among the engine's workers; what each part works out lands in its
    // own slots, and what the parts gather is read back in part order, so the step comes out the same either way.
    readonly WorkerPool workers;
    readonly Action<int> shapePart, triggerPart, findPart, joinPart, integratePart, writePart;
    TriggerFinds[] partFound = Array.Empty<TriggerFinds>();   // by part of a parallel trigger pass
    bool partRefresh;
    int partTotal;

    /// <summary>
    /// From this many colliders on, a step runs its stages in parallel. Below it, passing the step's arrays between
    /// the threads' caches costs more than the parallel parts save: the `physics` and `battle-physics` benches at
    /// their smaller and larger sizes show where the line lies on a machine.
    /// </summary>
    internal int parallelFrom = 4_096;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        workers = engine.Workers;
        shapePart = p => { Range(p, out int from, out int to); TakeShapes(from, to, partRefresh, parallel: true); };
        findPart = FindPart;
        joinPart = JoinPart;
        integratePart = p => { Range(p, out int from, out int to); IntegrateTop(from, to, stepDt); };
        writePart = p => { Range(p, out int from, out int to); WriteTop(from, to); };
        triggerPart = TriggerPart;
    }

    bool Parallel(int work) => work >= parallelFrom;

    void Range(int part, out int from, out int to) => WorkerPool.Range(part, workers.Parts, partTotal, out from, out to);

    void RunParts(int total, Action<int> part)
    {
        partTotal = total;
        workers.For(workers.Parts, part);
    }

    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Rounds of removing the velocity that drives touching solids into each other, per step.</summary>
    public int velocityIterations = 4;

    /// <summary>Rounds of pushing still overlapping solids apart, per step.</summary>
    public int positionIterations = 3;

    /// <summary>
    /// How near to zero, in units a second, a touching pair's closing speed counts as at rest: its impulse is left
    /// as it is. In a pressed jam whose pushes balance, the rounds would otherwise keep trading the last digits of
    /// the impulses step after step, so the jam never came to rest and every pair was solved in every round; with
    /// it such pairs stay as they were and are passed over until something near them moves. Well below what shows
    /// (a millimetre a second), and the position rounds still push apart whatever overlaps.
    /// </summary>
    public float restingSpeed = 1e-3f;

    /// <summary>Colliders wider than this (grounds, walls) are kept out of the grid and tested against every shape.</summary>
    public float largeColliderSize = 12f;

    /// <summary>How far apart shapes may be and still be taken as candidates for a contact within the step.</summary>
    public float contactMargin = 0.05f;

    public int BodyCount { get { int n = 0; foreach (var b in bodies) if (b is not null) n++; return n; } }

    public int ColliderCount { get { int n = 0; foreach (var c in colliders) if (c is not null) n++; return n; } }

    static void Ensure<T>(ref T[] array, int n)
    {
        if (array.Length < n) LongLivedArrays.Resize(ref array, Math.Max(n, array.Length * 2));
    }

    internal void Clear()
    {
        foreach (var c in colliders) if (c is not null) { c.world = null; c.slot = -1; c.body = null; }
        foreach (var b in bodies) if (b is not null) { b.world = null; b.slot = -1; }
        colliders.Clear();
        bodies.Clear();
        bodiesHaveHoles = collidersHaveHoles = false;
        firstBodyHole = firstColliderHole = int.MaxValue;
        triggers.Clear();
    }
}
