using System.Diagnostics;
using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>The step in order, and its stages around the contacts and the solver: reading the bodies, taking shapes, writing back.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>One fixed step: integrate bodies, resolve contacts, deliver trigger-enter contacts.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        Compact();
        int nb = bodies.Count, nc = colliders.Count;
        // A step of an empty world leaves nothing behind it (no contacts, no overlaps, nothing to deliver), so once
        // one has run, the next finds the world as the last left it: only the count goes on. A scene without
        // physics pays this on every frame (the `services` bench's empty frame).
        if (nb == 0 && nc == 0 && steppedEmpty)
        {
            stepCount++;
            return;
        }
        steppedEmpty = false;
        Ensure(ref bodyKinematic, nb); Ensure(ref bodyBelow, nb); Ensure(ref bodyTravel, nb); Ensure(ref bodyVersionBefore, nb); Ensure(ref bodyVersionAfter, nb);
        // One slot past the bodies stands for every static shape: no speed, no weight, never moved, so the solver
        // rounds need not ask whether a side is static.
        Ensure(ref basePosition, nb); Ensure(ref bodyVelocity, nb + 1); Ensure(ref predicted, nb + 1);
        Ensure(ref correction, nb + 1); Ensure(ref inverseMass, nb + 1);
        staticSlot = nb;
        bodyVelocity[nb] = predicted[nb] = correction[nb] = inverseMass[nb] = Vector3.Zero;
        Ensure(ref boxes, nc); Ensure(ref colliderBody, nc); Ensure(ref colliderTrigger, nc);
        Ensure(ref colliderLarge, nc); Ensure(ref transformVersions, nc); Ensure(ref smallIds, nc); Ensure(ref largeIds, nc);

        parallel = Parallel(nc);
        // The stages hand out their jobs one after another: the workers stay at hand between them for the step,
        // and are woken now, so the first stage meets them awake.
        if (parallel)
        {
            workers.BackToBack = true;
            workers.WakeAll();
        }
        try { StepStages(dt, nb, nc); }
        finally { if (parallel) workers.BackToBack = false; }
        long mark = stageTicks is null ? 0 : Stopwatch.GetTimestamp();
        triggers.Deliver();
        Mark(ref mark, 10);
        steppedEmpty = nb == 0 && nc == 0;
    }

    bool steppedEmpty;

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
        if (SolvesColoured(nc, nb)) Solve(dt, nb, ref mark);
        else SolveInOrder(dt, nb, ref mark);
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
        "integrate", "shapes", "find_contacts", "solver_prepare", "rounds", "write_back", "trigger_overlaps",
        // parts of find_contacts:
        "grid_build", "grid_pairs", "join",
        // the listeners told of the trigger contacts that began, after the step's own stages:
        "trigger_deliver",
    };

    /// <summary>Solver updates of the last step (a contact whose impulse changed in a round); for the benches.</summary>
    internal int velocityUpdates;

    /// <summary>Pushes of the position rounds in the last step solved in contact order; for the tests.</summary>
    internal int positionPushes;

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
    /// (in parallel in a large step: each touches only its own objects), then those below another transform one by
    /// one, after whatever above them has turned.
    /// </summary>
    void Integrate(float dt, int nb)
    {
        stepDt = dt;
        if (parallel) ParallelBodyPass(nb, integratePart);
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

    /// <summary>A pass over the top-level bodies among the workers; their transforms' changes share one stamp.</summary>
    void ParallelBodyPass(int nb, Action<int> part)
    {
        partTotal = nb;
        Transform.BeginSharedChanges();
        try { workers.For(workers.Parts, part); }
        finally { Transform.EndSharedChanges(); }
    }

    float stepDt;
    bool parallel;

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
        if (Parallel(nc))
        {
            partRefresh = refresh;
            RunParts(nc, shapePart);
        }
        else
        {
            TakeShapes(0, nc, refresh, parallel: false);
        }
        for (int i = 0; i < nc; i++)
        {
            if (colliderLarge[i]) largeIds[large++] = i;
            else smallIds[small++] = i;
        }
    }

    /// <summary>
    /// The shapes and boxes of the colliders in slots from .. to. In parallel, the world matrix is read
    /// without being kept, since two colliders may hang under the same parents.
    /// </summary>
    void TakeShapes(int from, int to, bool refresh, bool parallel)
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
                c.ComputeShape(parallel ? t.ReadWorld() : t.localToWorldMatrix, out shapes[i]);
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

    void WriteBack(int nb)
    {
        if (parallel) ParallelBodyPass(nb, writePart);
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
        // Each collider reads its own body's final state and writes only its own slots; the workers are still at
        // hand from the write-back.
        if (parallel) RunParts(nc, finishPart ??= p => { Range(p, out int from, out int to); FinishShapes(from, to); });
        else FinishShapes(0, nc);
    }

    Action<int>? finishPart;

    void FinishShapes(int from, int to)
    {
        for (int i = from; i < to; i++) FinishShape(i);
    }

    void FinishShape(int i)
    {
        int b = colliderBody[i];
        // Moved on by the body's whole motion in the step at once, as its transform is.
        if (b >= 0)
        {
            var move = predicted[b] + correction[b];
            if (move != Vector3.Zero) shapes[i].Translate(move);
        }
        queryBoxes[i].min = shapes[i].min;
        queryBoxes[i].max = shapes[i].max;
        // Only a moved body's shapes have a new transform version to note; any other change since the shape was
        // taken leaves the old version standing, and the shape is taken afresh when next needed. Nothing below a
        // body is touched in the step, and a stamp handed out in the step is newer than any below it, so once a
        // moved body's version has changed it is its colliders' version too, without visiting their transforms.
        if (b >= 0 && predicted[b] + correction[b] != Vector3.Zero && bodyVersionAfter[b] != bodyVersionBefore[b])
            shapeVersions[i] = bodyVersionAfter[b];
    }
}
