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
/// so the same inputs give the same positions.
/// </summary>
public sealed class PhysicsWorld
{
    readonly Engine engine;
    readonly List<Rigidbody?> bodies = new();
    readonly List<Collider?> colliders = new();
    bool bodiesHaveHoles, collidersHaveHoles;
    int firstBodyHole = int.MaxValue, firstColliderHole = int.MaxValue;   // lowest slot freed since the last packing
    int[] colliderBodySlots = Array.Empty<int>();   // by collider slot, the slot of the collider's body (-1 static)
    int nextSerial = 1;
    long stepCount;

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
    int[] bodyChanged = Array.Empty<int>();   // stamp of the last change to each body's velocity in the solver rounds
    int[] contactSeen = Array.Empty<int>();   // stamp at which each contact was last solved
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

    // Large steps share their independent pieces out among helper threads (see PhysicsHelpers); what each piece works
    // out lands in its own slots, so the step comes out the same either way.
    readonly PhysicsHelpers workers = PhysicsHelpers.Shared;
    readonly Action<int> shapePiece, triggerPiece, notePiece, keepPiece, findPiece, joinPiece, integratePiece, writePiece;
    TriggerFinds[] pieceFound = Array.Empty<TriggerFinds>();   // by piece of a shared trigger pass
    bool pieceRefresh;
    int pieceTotal;

    /// <summary>
    /// From this many colliders on, a step shares its work out among threads. Below it, passing the step's arrays
    /// between the threads' caches costs more than the shared pieces save (a 1,000-unit crowd steps faster alone);
    /// a 4,000-unit crowd steps about a third faster shared, and a battle of 2,000 against 2,000 (7,000 colliders
    /// with the weapons) gains more still.
    /// </summary>
    internal int parallelFrom = 4_096;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        shapePiece = p => { Range(p, out int from, out int to); TakeShapes(from, to, pieceRefresh, shared: true); };
        findPiece = FindPiece;
        joinPiece = JoinPiece;
        integratePiece = p => { Range(p, out int from, out int to); IntegrateTop(from, to, stepDt); };
        writePiece = p => { Range(p, out int from, out int to); WriteTop(from, to); };
        triggerPiece = TriggerPiece;
        notePiece = NotePiece;
        keepPiece = KeepPiece;
    }

    bool Shared(int work) => work >= parallelFrom;

    void Range(int piece, out int from, out int to)
    {
        int pieces = workers.Pieces;
        from = (int)((long)pieceTotal * piece / pieces);
        to = (int)((long)pieceTotal * (piece + 1) / pieces);
    }

    void RunPieces(int total, Action<int> piece)
    {
        pieceTotal = total;
        workers.Run(workers.Pieces, piece);
    }

    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Rounds of removing the velocity that drives touching solids into each other, per step.</summary>
    public int velocityIterations = 4;

    /// <summary>Rounds of pushing still overlapping solids apart, per step.</summary>
    public int positionIterations = 3;

    /// <summary>Colliders wider than this (grounds, walls) are kept out of the grid and tested against every shape.</summary>
    public float largeColliderSize = 12f;

    /// <summary>How far apart shapes may be and still be taken as candidates for a contact within the step.</summary>
    public float contactMargin = 0.05f;

    public int BodyCount { get { int n = 0; foreach (var b in bodies) if (b is not null) n++; return n; } }

    public int ColliderCount { get { int n = 0; foreach (var c in colliders) if (c is not null) n++; return n; } }

    // ---- Registration ---------------------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        if (rb.world is not null) return;
        rb.world = this;
        rb.slot = bodies.Count;
        bodies.Add(rb);
        Ensure(ref bodyTransforms, bodies.Count);
        bodyTransforms[rb.slot] = rb.transform;
        // Colliders already registered below it may now belong to it; those registered later find it themselves.
        Reclaim(rb.transform);
    }

    void Reclaim(Transform t)
    {
        var list = t.gameObject.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c && c.world == this) FindBodyOf(c);
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Reclaim(children[i]);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.world != this) return;
        int slot = rb.slot;
        bodies[slot] = null;
        rb.world = null;
        rb.slot = -1;
        bodiesHaveHoles = true;
        if (slot < firstBodyHole) firstBodyHole = slot;
        // Its colliders fall to the next body up, or become static; they are found by the slots kept apart, not by
        // visiting every collider.
        for (int i = 0; i < colliders.Count; i++)
            if (colliderBodySlots[i] == slot && colliders[i] is { } c && c.body == rb) FindBodyOf(c);
    }

    /// <summary>Gives a registered collider the body it belongs to now, noting the body's slot by the collider's.</summary>
    void FindBodyOf(Collider c)
    {
        c.body = c.FindBody();
        c.bodySlot = c.body?.slot ?? -1;
        colliderBodySlots[c.slot] = c.bodySlot;
    }

    internal void AddCollider(Collider c)
    {
        if (c.world is not null) return;
        c.world = this;
        c.slot = colliders.Count;
        c.serial = nextSerial++;
        c.shapeVersion = -1;
        colliders.Add(c);
        Ensure(ref shapes, colliders.Count); Ensure(ref queryBoxes, colliders.Count);
        Ensure(ref slotTransforms, colliders.Count); Ensure(ref shapeVersions, colliders.Count);
        Ensure(ref slotSerials, colliders.Count); Ensure(ref colliderBodySlots, colliders.Count);
        FindBodyOf(c);
        warm.EnsureSlots(colliders.Count);
        slotTransforms[c.slot] = c.transform;
        shapeVersions[c.slot] = -1;
        slotSerials[c.slot] = c.serial;
        warm.Clear(c.slot);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        colliders[c.slot] = null;
        if (c.slot < firstColliderHole) firstColliderHole = c.slot;
        c.world = null;
        c.slot = -1;
        c.body = null;
        collidersHaveHoles = true;
    }

    /// <summary>Closes the holes left by removals, keeping registration order.</summary>
    void Compact()
    {
        bool bodySlotsMoved = bodiesHaveHoles;
        int bodiesFrom = firstBodyHole;
        if (bodiesHaveHoles)
        {
            bodies.RemoveAll(static b => b is null);
            // Bodies below the first hole keep their slots.
            for (int i = bodiesFrom; i < bodies.Count; i++)
            {
                bodies[i]!.slot = i;
                bodyTransforms[i] = bodies[i]!.transform;
            }
            Array.Clear(bodyTransforms, bodies.Count, bodyTransforms.Length - bodies.Count);
            bodiesHaveHoles = false;
        }
        if (collidersHaveHoles)
        {
            // Slide the live colliders down together with what is kept by slot; those below the first hole stay.
            int to = Math.Min(firstColliderHole, colliders.Count);
            for (int i = to; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c is null) continue;
                if (to != i)
                {
                    colliders[to] = c;
                    shapes[to] = shapes[i];
                    queryBoxes[to] = queryBoxes[i];
                    slotTransforms[to] = slotTransforms[i];
                    shapeVersions[to] = shapeVersions[i];
                    slotSerials[to] = slotSerials[i];
                    colliderBodySlots[to] = colliderBodySlots[i];
                    warm.Move(i, to);
                }
                c.slot = to++;
            }
            colliders.RemoveRange(to, colliders.Count - to);
            collidersHaveHoles = false;
        }
        // Only colliders of bodies past the first hole have a body whose slot moved.
        if (bodySlotsMoved)
            for (int i = 0; i < colliders.Count; i++)
                if (colliderBodySlots[i] >= bodiesFrom)
                {
                    var c = colliders[i]!;
                    c.bodySlot = c.body?.slot ?? -1;
                    colliderBodySlots[i] = c.bodySlot;
                }
        firstBodyHole = firstColliderHole = int.MaxValue;
    }

    static void Ensure<T>(ref T[] array, int n)
    {
        if (array.Length < n) Array.Resize(ref array, Math.Max(n, array.Length * 2));
    }

    // ---- The step -------------------------------------------------------------------------------

    /// <summary>One fixed step: integrate bodies, resolve contacts, deliver trigger-enter contacts.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        Compact();
        int nb = bodies.Count, nc = colliders.Count;
        Ensure(ref bodyKinematic, nb); Ensure(ref bodyBelow, nb); Ensure(ref bodyTravel, nb); Ensure(ref bodyVersionBefore, nb); Ensure(ref bodyVersionAfter, nb);
        // One slot past the bodies stands for every static shape: no speed, no weight, never moved, so the solver
        // rounds need not ask whether a side is static.
        Ensure(ref basePosition, nb); Ensure(ref bodyVelocity, nb + 1); Ensure(ref predicted, nb + 1);
        Ensure(ref correction, nb + 1); Ensure(ref inverseMass, nb + 1); Ensure(ref bodyChanged, nb + 1);
        staticSlot = nb;
        bodyVelocity[nb] = predicted[nb] = correction[nb] = inverseMass[nb] = Vector3.Zero;
        Ensure(ref boxes, nc); Ensure(ref colliderBody, nc); Ensure(ref colliderTrigger, nc);
        Ensure(ref colliderLarge, nc); Ensure(ref transformVersions, nc); Ensure(ref smallIds, nc); Ensure(ref largeIds, nc);

        helping = Shared(nc) && workers.BeginStep();
        try
        {
            StepStages(dt, nb, nc);
        }
        finally
        {
            if (helping) workers.EndStep();
            helping = false;
        }
        triggers.Deliver();
    }

    void StepStages(float dt, int nb, int nc)
    {
        long mark = stageTicks is null ? 0 : Stopwatch.GetTimestamp();
        Integrate(dt, nb);
        Mark(ref mark, 0);
        int small = 0, large = 0;
        TakeShapes(nc, ref small, ref large);
        Mark(ref mark, 1);
        FindContacts(small, large);
        Mark(ref mark, 2);
        // The solver rounds run alone and take a while: the helpers sleep through the velocity rounds and are
        // woken while the position rounds run, in time for the write-back; meanwhile they keep the impulses for
        // the next step's start, which the position rounds never look at.
        workers.Nap();
        SolveVelocities(dt);
        Mark(ref mark, 3);
        workers.Wake();
        if (helping) workers.Offer(workers.Threads, keepPiece);
        else KeepImpulses();
        Advance(nb, nc, dt);
        SolvePositions();
        workers.Finish();
        Mark(ref mark, 4);
        WriteBack(nb);
        FinishShapes(nc);
        Mark(ref mark, 5);
        FindTriggerOverlaps();
        Mark(ref mark, 6);
    }

    /// <summary>Where the benches read the time each stage took, summed over steps; null when nobody asks.</summary>
    internal long[]? stageTicks;

    internal static readonly string[] StageNames =
    {
        "integrate", "shapes", "find_contacts", "velocities", "positions", "write_back", "trigger_overlaps",
        // parts of find_contacts:
        "grid_build", "grid_pairs", "join",
    };

    /// <summary>Solver updates of the last step (a contact whose impulse changed in a round); for the benches.</summary>
    internal int velocityUpdates;

    internal int ContactCount => contactCount;

    void Mark(ref long mark, int stage)
    {
        if (stageTicks is null) return;
        long now = Stopwatch.GetTimestamp();
        stageTicks[stage] += now - mark;
        mark = now;
    }

    /// <summary>
    /// Reads each body's transform and brings its velocity up to date. Bodies at the top of the hierarchy go first
    /// (side by side in a large step: each touches only its own objects), then those below another transform one by
    /// one, after whatever above them has turned.
    /// </summary>
    void Integrate(float dt, int nb)
    {
        stepDt = dt;
        if (helping) SharedBodyPass(nb, integratePiece);
        else IntegrateTop(0, nb, dt);
        for (int i = 0; i < nb; i++)
            if (bodyBelow[i])
            {
                IntegrateBody(i, dt);
                bodyTravel[i] = bodyVelocity[i].Length() * dt;
            }
    }

    /// <summary>
    /// Integrates the top-level bodies among slots from .. to and notes which bodies sit below another, so the
    /// passes after need not visit every body's transform again to ask.
    /// </summary>
    void IntegrateTop(int from, int to, float dt)
    {
        for (int i = from; i < to; i++)
        {
            bool below = bodyTransforms[i].parent is not null;
            bodyBelow[i] = below;
            if (below) continue;
            IntegrateBody(i, dt);
            bodyTravel[i] = bodyVelocity[i].Length() * dt;
        }
    }

    /// <summary>A pass over the top-level bodies among the helpers; their transforms' changes share one stamp.</summary>
    void SharedBodyPass(int nb, Action<int> piece)
    {
        pieceTotal = nb;
        Transform.BeginSharedChanges();
        try { workers.Run(workers.Pieces, piece); }
        finally { Transform.EndSharedChanges(); }
    }

    float stepDt;
    bool helping;

    void IntegrateBody(int i, float dt)
    {
        var rb = bodies[i]!;
        var t = bodyTransforms[i];
        basePosition[i] = t.position;
        // Taken here while the transform is at hand; a turn of this body or one above it later in the step only
        // makes the version after the step differ, which it does anyway for a body that moves.
        bodyVersionBefore[i] = t.version;
        correction[i] = Vector3.Zero;
        predicted[i] = Vector3.Zero;
        var v = rb.velocity;
        bodyKinematic[i] = rb.isKinematic;
        if (rb.isKinematic)
        {
            inverseMass[i] = Vector3.Zero;
            bodyVelocity[i] = v;
            rb.pendingForce = rb.pendingAcceleration = Vector3.Zero;
            return;
        }
        float invM = 1f / rb.EffectiveMass;
        v += (rb.pendingForce * invM + rb.pendingAcceleration) * dt;
        rb.pendingForce = rb.pendingAcceleration = Vector3.Zero;
        if (rb.useGravity) v += gravity * dt;
        if (rb.drag > 0f) v *= MathF.Max(0f, 1f - rb.drag * dt);
        var k = rb.constraints;
        var w = new Vector3(invM);
        if ((k & RigidbodyConstraints.FreezePositionX) != 0) { v.X = 0; w.X = 0; }
        if ((k & RigidbodyConstraints.FreezePositionY) != 0) { v.Y = 0; w.Y = 0; }
        if ((k & RigidbodyConstraints.FreezePositionZ) != 0) { v.Z = 0; w.Z = 0; }
        inverseMass[i] = w;
        bodyVelocity[i] = v;
        Rotate(rb, t, dt);
    }

    /// <summary>Turns a body by its angular velocity about the axes it may turn about; bodies keep their rotation otherwise.</summary>
    static void Rotate(Rigidbody rb, Transform t, float dt)
    {
        var w = rb.angularVelocity;
        if (w == Vector3.Zero) return;
        var k = rb.constraints;
        if ((k & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((k & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((k & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        if (rb.angularDrag > 0f) w *= MathF.Max(0f, 1f - rb.angularDrag * dt);
        rb.SetAngularVelocityRaw(w);
        float speed = w.Length();
        if (speed < 1e-9f) return;
        var turn = Quaternion.CreateFromAxisAngle(w / speed, speed * dt);
        t.rotation = Quaternion.Normalize(turn * t.rotation);
    }

    /// <summary>World shapes where the bodies stand now; each box grows by how far its body may travel this step.</summary>
    void TakeShapes(int nc, ref int small, ref int large)
    {
        bool refresh = ++stepCount % 64 == 0;
        if (Shared(nc))
        {
            pieceRefresh = refresh;
            RunPieces(nc, shapePiece);
        }
        else
        {
            TakeShapes(0, nc, refresh, shared: false);
        }
        for (int i = 0; i < nc; i++)
        {
            if (colliderLarge[i]) largeIds[large++] = i;
            else smallIds[small++] = i;
        }
    }

    /// <summary>
    /// The shapes and boxes of the colliders in slots from .. to. Shared among threads, the world matrix is read
    /// without being kept, since two colliders may hang under the same parents.
    /// </summary>
    void TakeShapes(int from, int to, bool refresh, bool shared)
    {
        // Loops over the collider and transform objects are kept short, so that many of those objects, spread
        // over memory in a big crowd, are on their way to the processor at once: first the transforms' versions,
        var versions = transformVersions;
        for (int i = from; i < to; i++) versions[i] = slotTransforms[i].version;
        // then what needs the colliders,
        for (int i = from; i < to; i++)
        {
            var c = colliders[i]!;
            var t = slotTransforms[i];
            // A kept shape was moved on by adding the body's motion; taking it afresh now and then keeps rounding
            // from piling up.
            int version = versions[i];
            if (refresh || shapeVersions[i] != version || !c.InputsUnchanged())
            {
                c.ComputeShape(shared ? t.ReadWorld() : t.localToWorldMatrix, out shapes[i]);
                shapeVersions[i] = version;
            }
            colliderBody[i] = c.bodySlot;
            colliderTrigger[i] = c.isTrigger;
        }
        // and the boxes, from plain arrays.
        for (int i = from; i < to; i++)
        {
            int b = colliderBody[i];
            ref readonly var s = ref shapes[i];
            var m = new Vector3(contactMargin + (b >= 0 ? bodyTravel[b] : 0f));
            ref var box = ref boxes[i];
            box.min = s.min - m;
            box.max = s.max + m;
            var size = s.max - s.min;
            colliderLarge[i] = size.X > largeColliderSize || size.Z > largeColliderSize;
        }
    }

    bool Movable(int b) => b >= 0 && inverseMass[b] != Vector3.Zero;

    Vector3 Weight(int body) => body >= 0 ? inverseMass[body] : Vector3.Zero;

    /// <summary>
    /// Finds the overlapping boxes and sorts them at once into trigger pairs and solid contacts; for each solid pair
    /// within reach takes the normal and the gap, and starts from the impulse the pair needed in the last step.
    /// Large steps cut the grid's boxes into pieces for the helpers; the pieces are joined in their order, so the
    /// contacts come out in the same order either way.
    /// </summary>
    void FindContacts(int small, int large)
    {
        long mark = stageTicks is null ? 0 : Stopwatch.GetTimestamp();
        bool shared = Shared(small);
        grid.Build(boxes, colliderBody, smallIds, small, shared ? workers : null);
        Mark(ref mark, 7);
        largeCount = large;
        findTotal = grid.Count + grid.OversizeCount;
        findUnits = grid.Count + (long)OversizeWeight * grid.OversizeCount;
        int pieces = shared ? workers.Pieces : 1;
        if (batches.Length < pieces + 1)
        {
            int had = batches.Length;
            Array.Resize(ref batches, pieces + 1);
            for (int p = had; p < batches.Length; p++) batches[p] = new ContactBatch();
        }
        batchCount = pieces;
        if (shared) workers.Run(pieces, findPiece);
        else FindPiece(0);
        Mark(ref mark, 8);

        // Large colliders are few: each against the later ones.
        var tail = batches[pieces];
        tail.Clear();
        var sink = new ContactSink(this, tail);
        for (int l = 0; l < large; l++)
        {
            int L = largeIds[l];
            for (int k = l + 1; k < large; k++)
            {
                int K = largeIds[k];
                if (colliderBody[K] != colliderBody[L] && boxes[K].Overlaps(boxes[L])) sink.Pair(L, K);
            }
        }
        sink.Finish();

        Mark(ref mark, 8);
        // Each batch's place in the joined lists, then the batches copied there (side by side when shared).
        int contactTotal = 0, triggerTotal = 0;
        Ensure(ref contactOffsets, pieces + 1); Ensure(ref triggerOffsets, pieces + 1);
        for (int p = 0; p <= pieces; p++)
        {
            contactOffsets[p] = contactTotal; triggerOffsets[p] = triggerTotal;
            contactTotal += batches[p].count; triggerTotal += batches[p].triggers.Count;
        }
        if (contactTotal > contacts.Length)
        {
            int size = Math.Max(contactTotal, contacts.Length * 2);
            Array.Resize(ref contacts, size);
            Array.Resize(ref contactColliderA, size);
            Array.Resize(ref contactColliderB, size);
        }
        triggerPairs.SetCount(triggerTotal);
        contactCount = contactTotal;
        if (shared) workers.Run(pieces + 1, joinPiece);
        else for (int p = 0; p <= pieces; p++) JoinPiece(p);
        // The warm start, in contact order.
        var v = bodyVelocity;
        for (int k = 0; k < contactCount; k++)
        {
            ref readonly var c = ref contacts[k];
            if (c.impulse <= 0f) continue;
            var p = c.normal * c.impulse;
            v[c.bodyA] -= inverseMass[c.bodyA] * p;
            v[c.bodyB] += inverseMass[c.bodyB] * p;
        }
        Mark(ref mark, 9);
    }

    ContactBatch[] batches = Array.Empty<ContactBatch>();
    int batchCount, largeCount, findTotal;
    long findUnits;

    /// <summary>
    /// About how many of the grid's boxes one box kept beside the grid weighs in the broad phase: it looks through
    /// several rows, and tipped units are shapes with more to work out. The pieces are cut by this weight, so those
    /// boxes, which come last, are not all left to the last piece to be claimed.
    /// </summary>
    const int OversizeWeight = 8;

    /// <summary>Where the broad phase's piece p starts among the grid's boxes followed by those beside it.</summary>
    int FindBoundary(int p)
    {
        long units = findUnits * p / batchCount;
        int inGrid = grid.Count;
        if (units <= inGrid) return (int)units;
        return inGrid + (int)((units - inGrid + OversizeWeight - 1) / OversizeWeight);
    }
    int[] contactOffsets = Array.Empty<int>(), triggerOffsets = Array.Empty<int>();

    void JoinPiece(int p)
    {
        var batch = batches[p];
        int at = contactOffsets[p], n = batch.count;
        Array.Copy(batch.contacts, 0, contacts, at, n);
        Array.Copy(batch.colliderA, 0, contactColliderA, at, n);
        Array.Copy(batch.colliderB, 0, contactColliderB, at, n);
        var t = batch.triggers;
        Array.Copy(t.A, 0, triggerPairs.A, triggerOffsets[p], t.Count);
        Array.Copy(t.B, 0, triggerPairs.B, triggerOffsets[p], t.Count);
    }

    void FindPiece(int p)
    {
        var batch = batches[p];
        batch.Clear();
        int from = FindBoundary(p), to = FindBoundary(p + 1);
        var sink = new ContactSink(this, batch);
        int inGrid = grid.Count;
        if (from < inGrid) grid.Pairs(from, Math.Min(to, inGrid), boxes, colliderBody, largeIds, largeCount, ref sink);
        if (to > inGrid) grid.OversizePairs(Math.Max(from, inGrid) - inGrid, to - inGrid, boxes, colliderBody, largeIds, largeCount, ref sink);
        sink.Finish();
    }

    /// <summary>
    /// One pair of overlapping boxes of different bodies: a trigger pair, a solid contact within reach, or nothing.
    /// Reads the step's arrays only and writes only to the piece's batch, so pieces may run side by side.
    /// </summary>
    internal void Consider(int i, int j, ref ContactSink batch)
    {
        if (i > j) (i, j) = (j, i);
        int bi = colliderBody[i], bj = colliderBody[j];
        if (colliderTrigger[i] || colliderTrigger[j]) { batch.AddTrigger(i, j); return; }
        if (!Movable(bi) && !Movable(bj)) return;
        float reach = contactMargin + (bi >= 0 ? bodyTravel[bi] : 0f) + (bj >= 0 ? bodyTravel[bj] : 0f);
        if (!Narrowphase.Penetration(shapes[i], Vector3.Zero, shapes[j], Vector3.Zero, reach, out var n, out float depth)) return;
        var wi = Weight(bi); var wj = Weight(bj);
        float denom = Vector3.Dot(n * n, wi + wj);
        if (denom <= 1e-12f) return;   // both sides locked along this normal
        ref var c = ref batch.AddContact(i, j);
        c.bodyA = bi >= 0 ? bi : staticSlot; c.bodyB = bj >= 0 ? bj : staticSlot;
        c.normal = n;
        c.gap = MathF.Max(0f, -depth);
        c.depth = depth;
        c.inverseDenominator = 1f / denom;
        KeeperOf(i, j, out int keeper, out int other);
        c.impulse = warm.Find(keeper, slotSerials[other]);
    }

    /// <summary>The collider of a pair that keeps its impulse: the small one, so a ground does not keep thousands.</summary>
    void KeeperOf(int i, int j, out int keeper, out int other)
    {
        bool onJ = colliderLarge[i] && !colliderLarge[j];
        keeper = onJ ? j : i;
        other = onJ ? i : j;
    }

    void KeepImpulses() => KeepImpulses(0, colliders.Count);

    /// <summary>
    /// Keeps the impulses of the contacts whose keeping collider is in slots from .. to, in contact order. Pieces
    /// over different slots touch different parts of the table, so they may run side by side.
    /// </summary>
    void KeepImpulses(int from, int to)
    {
        warm.Clear(from, to);   // a pair that is no longer in reach starts cold when it meets again
        for (int k = 0; k < contactCount; k++)
        {
            ref readonly var c = ref contacts[k];
            if (c.impulse <= 0f) continue;
            KeeperOf(contactColliderA[k], contactColliderB[k], out int keeper, out int other);
            if (keeper < from || keeper >= to) continue;
            warm.Add(keeper, slotSerials[other], c.impulse);
        }
    }

    void KeepPiece(int p)
    {
        int n = colliders.Count, pieces = workers.Threads;
        KeepImpulses((int)((long)n * p / pieces), (int)((long)n * (p + 1) / pieces));
    }

    /// <summary>
    /// Takes away the velocity with which touching solids would close more than their gap within the step, shared
    /// by inverse mass. The impulse a pair has given may be taken back in a later round, never turned into a pull.
    /// Penetration is left to the position pass, so no speed is ever added to part bodies.
    /// </summary>
    void SolveVelocities(float dt)
    {
        float inverseDt = 1f / dt;
        var v = bodyVelocity;
        var w = inverseMass;
        var changed = bodyChanged;
        if (contactSeen.Length < contactCount) contactSeen = new int[Math.Max(contactCount, contactSeen.Length * 2)];
        var seen = contactSeen;
        Array.Clear(changed, 0, staticSlot + 1);
        int updates = 0, stamp = 0;
        for (int it = 0; it < velocityIterations; it++)
        {
            for (int k = 0; k < contactCount; k++)
            {
                ref var c = ref contacts[k];
                int bi = c.bodyA, bj = c.bodyB;
                // Neither side's speed changed since this pair was last solved: solving it again would change nothing.
                if (it > 0 && changed[bi] <= seen[k] && changed[bj] <= seen[k]) continue;
                // Each pair waits on the one before (they share a body), so the sums are written out by axis:
                // the same operations in the same order as the vector forms, with less waiting between them.
                ref var vi = ref v[bi];
                ref var vj = ref v[bj];
                var n = c.normal;
                float closing = Along(vj.X - vi.X, vj.Y - vi.Y, vj.Z - vi.Z, n) + c.gap * inverseDt;
                float old = c.impulse;
                float total = MathF.Max(0f, old - closing * c.inverseDenominator);
                if (total != old)
                {
                    updates++;
                    c.impulse = total;
                    float change = total - old;
                    float px = n.X * change, py = n.Y * change, pz = n.Z * change;
                    ref readonly var wi = ref w[bi];
                    ref readonly var wj = ref w[bj];
                    vi.X -= wi.X * px; vi.Y -= wi.Y * py; vi.Z -= wi.Z * pz;
                    vj.X += wj.X * px; vj.Y += wj.Y * py; vj.Z += wj.Z * pz;
                    stamp++;
                    changed[bi] = changed[bj] = stamp;
                    changed[staticSlot] = 0;   // the static side never moves
                }
                seen[k] = stamp;
            }
        }
        velocityUpdates = updates;
    }

    /// <summary>
    /// The dot product of (x, y, z) with a normal, summed the way the vector form sums it: the first two products,
    /// then the third with the empty fourth lane, then the two halves.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static float Along(float x, float y, float z, Vector3 n) => (x * n.X + y * n.Y) + (z * n.Z + 0f);

    /// <summary>Moves every free body's shapes on by its solved velocity.</summary>
    void Advance(int nb, int nc, float dt)
    {
        for (int i = 0; i < nb; i++) predicted[i] = inverseMass[i] == Vector3.Zero ? Vector3.Zero : bodyVelocity[i] * dt;
        for (int i = 0; i < nc; i++)
        {
            int b = colliderBody[i];
            if (b >= 0 && predicted[b] != Vector3.Zero) shapes[i].Translate(predicted[b]);
        }
    }

    /// <summary>
    /// Projects overlapping solids apart, each pair by its full depth shared by inverse mass per free axis, a few
    /// rounds in a row so a push passes through a crowd. The depth is followed from the start of the step along the
    /// pair's normal as the bodies move (for round shapes that never reads shallower than the true depth, so a push
    /// is never too small). Velocities are not derived from these pushes, so a pressed crowd gains no speed from
    /// them, upward or otherwise.
    /// </summary>
    void SolvePositions()
    {
        // A pair found apart whose sides have not been pushed since would be found apart again: it is passed over.
        // A pair that pushed is looked at again in the next round, just as if every pair were.
        var changed = bodyChanged;
        var seen = contactSeen;
        Array.Clear(changed, 0, staticSlot + 1);
        int stamp = 0;
        for (int it = 0; it < positionIterations; it++)
        {
            bool any = false;
            for (int k = 0; k < contactCount; k++)
            {
                ref readonly var c = ref contacts[k];
                int bi = c.bodyA, bj = c.bodyB;
                if (it > 0 && changed[bi] <= seen[k] && changed[bj] <= seen[k]) continue;
                // By axis, as in the velocity rounds.
                ref readonly var pi = ref predicted[bi];
                ref readonly var pj = ref predicted[bj];
                ref var ci = ref correction[bi];
                ref var cj = ref correction[bj];
                var n = c.normal;
                float depth = c.depth - Along((pj.X + cj.X) - (pi.X + ci.X), (pj.Y + cj.Y) - (pi.Y + ci.Y), (pj.Z + cj.Z) - (pi.Z + ci.Z), n);
                if (depth <= 1e-5f) { seen[k] = stamp; continue; }
                float s = depth * c.inverseDenominator;
                float qx = n.X * s, qy = n.Y * s, qz = n.Z * s;
                ref readonly var wi = ref inverseMass[bi];
                ref readonly var wj = ref inverseMass[bj];
                ci.X -= wi.X * qx; ci.Y -= wi.Y * qy; ci.Z -= wi.Z * qz;
                cj.X += wj.X * qx; cj.Y += wj.Y * qy; cj.Z += wj.Z * qz;
                seen[k] = stamp;
                stamp++;
                changed[bi] = changed[bj] = stamp;
                changed[staticSlot] = 0;   // the static side never moves
                any = true;
            }
            if (!any) break;
        }
    }

    void WriteBack(int nb)
    {
        if (helping) SharedBodyPass(nb, writePiece);
        else WriteTop(0, nb);
        for (int i = 0; i < nb; i++) if (bodyBelow[i]) WriteBody(i);
        // Read once every body has moved: a body may sit below another.
        for (int i = 0; i < nb; i++) if (bodyBelow[i]) bodyVersionAfter[i] = VersionAfter(i);
    }

    /// <summary>
    /// Writes the top-level bodies among slots from .. to and reads their versions at once: only a change to a
    /// transform itself or above it stamps it, and nothing stands above these.
    /// </summary>
    void WriteTop(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            if (bodyBelow[i]) continue;
            WriteBody(i);
            bodyVersionAfter[i] = VersionAfter(i);
        }
    }

    int VersionAfter(int i) => predicted[i] + correction[i] != Vector3.Zero ? bodyTransforms[i].version : bodyVersionBefore[i];

    void WriteBody(int i)
    {
        if (bodyKinematic[i]) return;
        bodies[i]!.SetVelocityRaw(bodyVelocity[i]);
        var move = predicted[i] + correction[i];
        if (move != Vector3.Zero) bodyTransforms[i].position = basePosition[i] + move;
    }

    /// <summary>Keeps each collider's final shape for the queries until its transform changes again.</summary>
    void FinishShapes(int nc)
    {
        // Plain arrays only: handing this out to threads costs more than it saves.
        for (int i = 0; i < nc; i++) FinishShape(i);
    }

    void FinishShape(int i)
    {
        int b = colliderBody[i];
        if (b >= 0 && correction[b] != Vector3.Zero) shapes[i].Translate(correction[b]);
        queryBoxes[i].min = shapes[i].min;
        queryBoxes[i].max = shapes[i].max;
        // Only a moved body's shapes have a new transform version to note; any other change since the shape was
        // taken leaves the old version standing, and the shape is taken afresh when next needed. Nothing below a
        // body is touched in the step, and a stamp handed out in the step is newer than any below it, so once a
        // moved body's version has changed it is its colliders' version too, without visiting their transforms.
        if (b >= 0 && predicted[b] + correction[b] != Vector3.Zero && bodyVersionAfter[b] != bodyVersionBefore[b])
            shapeVersions[i] = bodyVersionAfter[b];
    }

    /// <summary>
    /// The box of the collider in a slot for a query, brought up to date if its transform moved since; the full
    /// shape then waits in <see cref="shapes"/>. Shape values edited since the last step count from the next.
    /// </summary>
    ref readonly Aabb QueryBox(int i, Collider c)
    {
        var t = slotTransforms[i];
        if (shapeVersions[i] != t.version)
        {
            ref var s = ref shapes[i];
            c.ComputeShape(t.localToWorldMatrix, out s);
            queryBoxes[i].min = s.min;
            queryBoxes[i].max = s.max;
            shapeVersions[i] = t.version;
        }
        return ref queryBoxes[i];
    }

    void FindTriggerOverlaps()
    {
        triggers.BeginStep();
        int n = triggerPairs.Count;
        bool shared = Shared(n);
        if (shared)
        {
            int pieces = workers.Pieces;
            if (pieceFound.Length < pieces)
            {
                int had = pieceFound.Length;
                Array.Resize(ref pieceFound, pieces);
                for (int p = had; p < pieces; p++) pieceFound[p] = new TriggerFinds();
            }
            RunPieces(n, triggerPiece);
            // Room for the overlaps found, not for every pair: the set is cleared and searched over that much.
            int overlapping = 0;
            for (int p = 0; p < pieces; p++) overlapping += pieceFound[p].keyCount;
            triggers.MakeRoom(overlapping);
            RunPieces(n, notePiece);
            // The contacts that began, in pair order whoever tested them; the pieces have already noted every
            // overlap for the next step.
            for (int p = 0; p < pieces; p++)
            {
                var found = pieceFound[p];
                for (int b = 0; b < found.begunCount; b++)
                {
                    int k = found.begun[b];
                    int i = triggerPairs.A[k], j = triggerPairs.B[k];
                    triggers.Began(i, slotSerials[i], j, slotSerials[j], colliders);
                }
            }
        }
        else
        {
            for (int k = 0; k < n; k++)
            {
                int state = TriggerState(k);
                if (state == 0) continue;
                int i = triggerPairs.A[k], j = triggerPairs.B[k];
                triggers.Overlap(i, slotSerials[i], j, slotSerials[j], state == 1, colliders);
            }
        }
        triggers.EndStep();
    }

    /// <summary>Tests a piece's trigger pairs, keeping the keys of those that overlap and which of them just met.</summary>
    void TriggerPiece(int p)
    {
        Range(p, out int from, out int to);
        var found = pieceFound[p];
        found.keyCount = found.begunCount = 0;
        for (int k = from; k < to; k++)
        {
            if (!TriggersOverlap(k)) continue;
            int i = triggerPairs.A[k], j = triggerPairs.B[k];
            long key = TriggerTracker.Key(slotSerials[i], slotSerials[j]);
            found.AddKey(key);
            if (!triggers.Overlapped(key)) found.AddBegun(k);
        }
    }

    /// <summary>Notes a piece's overlapping trigger pairs for the next step.</summary>
    void NotePiece(int p)
    {
        var found = pieceFound[p];
        int noted = 0;
        for (int q = 0; q < found.keyCount; q++)
            if (triggers.NoteSideBySide(found.keys[q])) noted++;
        triggers.Noted(noted);
    }

    /// <summary>Whether a trigger pair overlaps now (1 if it did in the last step too, 2 if it just met), or 0.</summary>
    byte TriggerState(int k)
    {
        if (!TriggersOverlap(k)) return 0;
        int i = triggerPairs.A[k], j = triggerPairs.B[k];
        return triggers.Overlapped(TriggerTracker.Key(slotSerials[i], slotSerials[j])) ? (byte)1 : (byte)2;
    }

    bool TriggersOverlap(int k)
    {
        int i = triggerPairs.A[k], j = triggerPairs.B[k];
        // The boxes of the final shapes sit packed apart from the shapes: most pairs end here, having read less.
        ref readonly var a = ref queryBoxes[i];
        ref readonly var b = ref queryBoxes[j];
        if ((a.min.X > b.max.X) | (b.min.X > a.max.X) | (a.min.Z > b.max.Z) | (b.min.Z > a.max.Z) | (a.min.Y > b.max.Y) | (b.min.Y > a.max.Y)) return false;
        return Narrowphase.Penetration(shapes[i], Vector3.Zero, shapes[j], Vector3.Zero, out _, out _);
    }

    // ---- Queries --------------------------------------------------------------------------------

    /// <summary>The nearest collider along the ray (triggers too), without a distance limit by default.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        var o = ray.origin; var d = ray.direction;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c is null) continue;
            ref readonly var box = ref QueryBox(i, c);
            if (!RayTests.Aabb(box.min, box.max, o, inv, best)) continue;
            ref readonly var s = ref shapes[i];
            if (!RayTests.Cast(s, o, d, best, out float t, out var n)) continue;
            if (found && t >= best) continue;   // equal distances keep the collider registered first
            best = t;
            found = true;
            hit = new RaycastHit { point = o + d * t, normal = n, distance = t, collider = c };
        }
        return found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance);

    /// <summary>Every collider along the ray into a caller's buffer, nearest first; returns how many were written.</summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity)
    {
        int count = 0;
        var o = ray.origin; var d = ray.direction;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c is null) continue;
            ref readonly var box = ref QueryBox(i, c);
            if (!RayTests.Aabb(box.min, box.max, o, inv, maxDistance)) continue;
            ref readonly var s = ref shapes[i];
            if (!RayTests.Cast(s, o, d, maxDistance, out float t, out var n)) continue;
            var h = new RaycastHit { point = o + d * t, normal = n, distance = t, collider = c };
            // Insertion into the sorted buffer; when it is full the farthest hit falls off.
            int at = count;
            while (at > 0 && results[at - 1].distance > t) at--;
            if (at >= results.Length) continue;
            int last = Math.Min(count, results.Length - 1);
            for (int m = last; m > at; m--) results[m] = results[m - 1];
            results[at] = h;
            if (count < results.Length) count++;
        }
        return count;
    }

    /// <summary>Colliders whose shapes reach into the sphere, in registration order, into a caller's buffer.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results)
    {
        var probe = new WorldShape { kind = ShapeKind.Sphere, a = center, b = center, radius = radius, upright = true };
        int count = 0;
        for (int i = 0; i < colliders.Count && count < results.Length; i++)
        {
            var c = colliders[i];
            if (c is null) continue;
            ref readonly var s = ref QueryBox(i, c);
            if (s.min.X > center.X + radius || s.max.X < center.X - radius || s.min.Y > center.Y + radius ||
                s.max.Y < center.Y - radius || s.min.Z > center.Z + radius || s.max.Z < center.Z - radius) continue;
            if (Narrowphase.Penetration(probe, Vector3.Zero, shapes[i], Vector3.Zero, out _, out _)) results[count++] = c;
        }
        return count;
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
