/*
 * Drives each coroutine as a stack of enumerators, innermost on top. Start lists it and calls
 * Advance at once; Advance steps the top enumerator until it yields a wait, which it stores on the
 * coroutine. Resume later asks Ready whether that wait is over and calls Advance again. The Stop
 * methods only set a flag, and Resume drops flagged entries at its end.
 */
using System.Collections;

namespace Warline.Platform.Core;

/// <summary>
/// Runs timed routines. A routine's first step runs inside StartCoroutine; later steps resume once per frame,
/// after the frame steps, when their wait is over. Waits read the engine's clock, never the wall.
/// </summary>
public sealed class RoutineScheduler
{
    readonly Engine engine;
    readonly List<Coroutine> running = new();
    readonly List<Coroutine> snapshot = new();

    internal RoutineScheduler(Engine engine) => this.engine = engine;

    /// <summary>
    /// Still counts stopped routines until the next Resume removes them.
    /// </summary>
    public int Count => running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (!owner.gameObject.activeInHierarchy || owner.IsDestroyed)
        {
            Diagnostics.Log.Warn($"Routine on inactive object '{owner.name}' ({owner.GetType().Name}) was not started.");
            // Returned as already stopped, so a routine that yields it is not held forever.
            c.stopped = true;
            return c;
        }
        // Listed before its first step, so a StopAll called from inside that step finds it.
        running.Add(c);
        Advance(c);
        return c;
    }

    internal void Stop(Coroutine c) => c.stopped = true;

    internal void StopByName(Behaviour owner, string name)
    {
        foreach (var c in running)
            if (c.owner == owner && c.methodName == name) c.stopped = true;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in running)
            if (c.owner == owner) c.stopped = true;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var c in running)
            if (c.owner.gameObject == go) c.stopped = true;
    }

    internal void Clear()
    {
        // The flags matter even though the list is emptied: a Resume under way still walks its
        // snapshot.
        foreach (var c in running) c.stopped = true;
        running.Clear();
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during this pass wait for the next one.</summary>
    internal void Resume(bool fixedStep = false)
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var c in snapshot)
        {
            if (c.stopped) continue;
            // Fixed passes take only WaitForFixedUpdate routines, and frame passes take all
            // others.
            if (fixedStep != c.waitFor is WaitForFixedUpdate) continue;
            if (!Ready(c)) continue;
            Advance(c);
        }
        running.RemoveAll(static c => c.stopped);
    }

    bool Ready(Coroutine c)
    {
        var clock = engine.Clock;
        // A routine that yielded in frame 10 resumes in frame 11 at the earliest, even if another
        // fixed pass comes within frame 10.
        if (clock.FrameCount <= c.resumeAfterFrame) return false;
        switch (c.waitFor)
        {
            case null: return true;
            case WaitForSeconds: return Clock.Reached(clock.TimeDouble, c.resumeAt);
            case WaitForSecondsRealtime: return Clock.Reached(clock.RealtimeDouble, c.resumeAt);
            case WaitForFixedUpdate: return true;
            case WaitUntil u: return u.condition();
            case WaitWhile w: return !w.condition();
            // Finishing, throwing and being stopped all end this wait alike.
            case Coroutine other: return other.stopped;
            default: return true;
        }
    }

    void Advance(Coroutine c)
    {
        while (true)
        {
            if (c.stack.Count == 0) { c.stopped = true; return; }
            var top = c.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                Diagnostics.Log.Exception(ex, $"routine {c.methodName ?? "?"} of {c.owner.GetType().Name} on '{c.owner.name}'");
                c.stopped = true;
                return;
            }
            // The step may have stopped its own routine; whatever it yielded is then dropped.
            if (c.stopped) return;
            if (!more)
            {
                c.stack.Pop();
                if (c.stack.Count == 0) { c.stopped = true; return; }
                continue;   // the parent routine goes on at once
            }
            var y = top.Current;
            // A nested enumerator takes its first step now, without waiting a frame.
            if (y is IEnumerator nested) { c.stack.Push(nested); continue; }
            var clock = engine.Clock;
            c.waitFor = y;
            c.resumeAfterFrame = clock.FrameCount;
            switch (y)
            {
                case WaitForSeconds s: c.resumeAt = clock.TimeDouble + s.seconds; break;
                case WaitForSecondsRealtime r: c.resumeAt = clock.RealtimeDouble + r.seconds; break;
            }
            return;
        }
    }
}
