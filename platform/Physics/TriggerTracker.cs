using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>
/// Finds the trigger contacts that began: a pair overlapping now that did not overlap in the last step. Pairs are
/// keyed by the colliders' registration numbers; a collider that is switched off comes back with a new number, so
/// its old contacts are over. The contacts that began are delivered in the order of their keys, that is in
/// registration order.
/// </summary>
internal sealed class TriggerTracker
{
    PairSet previous = new(), current = new();
    long[] begunKeys = new long[16];
    int[] begunOrder = new int[16];
    Collider[] begunFirst = new Collider[16], begunSecond = new Collider[16];
    int[] begunFirstSerial = new int[16], begunSecondSerial = new int[16];
    int begunCount;

    public void BeginStep()
    {
        (previous, current) = (current, previous);
        current.Clear();
        begunCount = 0;
    }

    /// <summary>The key of a pair of colliders by their registration numbers, the lower first.</summary>
    public static long Key(int serialA, int serialB) =>
        serialA < serialB ? ((long)serialA << 32) | (uint)serialB : ((long)serialB << 32) | (uint)serialA;

    /// <summary>Whether a pair overlapped in the last step; only reads, so workers may ask in parallel.</summary>
    public bool Overlapped(long key) => previous.Contains(key);

    /// <summary>
    /// Notes that the colliders in two slots overlap, told whether they did in the last step; the collider objects
    /// are looked up only for a new contact.
    /// </summary>
    public void Overlap(int slotA, int serialA, int slotB, int serialB, bool overlapped, List<Collider?> colliders)
    {
        current.Add(Key(serialA, serialB));
        if (!overlapped) Began(slotA, serialA, slotB, serialB, colliders);
    }

    /// <summary>Makes room for up to this many overlaps to be noted in parallel.</summary>
    public void MakeRoom(int overlaps) => current.Reserve(overlaps);

    /// <summary>
    /// Notes an overlapping pair from a worker thread, after <see cref="MakeRoom"/>; true if it was new. Which
    /// thread notes a key first does not matter: the set is only ever asked whether it holds one.
    /// </summary>
    public bool NoteConcurrently(long key) => current.AddConcurrent(key);

    /// <summary>Counts what the workers noted, once per part.</summary>
    public void Noted(int keys) => current.CountAdded(keys);

    /// <summary>Notes a contact that began, its overlap already noted.</summary>
    public void Began(int slotA, int serialA, int slotB, int serialB, List<Collider?> colliders)
    {
        if (serialA > serialB) { (slotA, slotB) = (slotB, slotA); (serialA, serialB) = (serialB, serialA); }
        long key = ((long)serialA << 32) | (uint)serialB;
        if (begunCount == begunFirst.Length)
        {
            int n = begunCount * 2;
            Array.Resize(ref begunKeys, n); Array.Resize(ref begunOrder, n);
            Array.Resize(ref begunFirst, n); Array.Resize(ref begunSecond, n);
            Array.Resize(ref begunFirstSerial, n); Array.Resize(ref begunSecondSerial, n);
        }
        begunKeys[begunCount] = key;
        begunOrder[begunCount] = begunCount;
        begunFirst[begunCount] = colliders[slotA]!;
        begunSecond[begunCount] = colliders[slotB]!;
        begunFirstSerial[begunCount] = serialA;
        begunSecondSerial[begunCount] = serialB;
        begunCount++;
    }

    public void EndStep() => Array.Sort(begunKeys, begunOrder, 0, begunCount);

    /// <summary>
    /// Delivers each begun contact to both sides. A contact whose collider was switched off by an earlier contact of
    /// this step (an arrow that stuck) is dropped; once a contact is being delivered, both sides get it.
    /// </summary>
    public void Deliver()
    {
        for (int k = 0; k < begunCount; k++)
        {
            int at = begunOrder[k];
            var a = begunFirst[at]; var b = begunSecond[at];
            if (a.world is null || b.world is null || a.serial != begunFirstSerial[at] || b.serial != begunSecondSerial[at]) continue;
            SendBothWays(a, b);
            SendBothWays(b, a);
        }
        Array.Clear(begunFirst, 0, begunCount);
        Array.Clear(begunSecond, 0, begunCount);
        begunCount = 0;
    }

    static void SendBothWays(Collider self, Collider other)
    {
        var go = self.gameObject;
        Send(go, other);
        var bodyObject = self.body?.gameObject;
        if (bodyObject is not null && bodyObject != go) Send(bodyObject, other);
    }

    static void Send(GameObject go, Collider other)
    {
        // The listeners are kept per object while its components stay the same: most of a unit's components never
        // listen, and looking at each of them for every contact costs more than the contact.
        var listeners = go.triggerListeners as TriggerListeners;
        if (listeners is null || listeners.version != go.componentsVersion) listeners = TriggerListeners.Refresh(go);
        for (int q = 0; q < listeners.count; q++)
        {
            var b = listeners.behaviours[q];
            if (!b.isActiveAndEnabled) continue;
            try { b.OnTriggerEnter(other); }
            catch (Exception ex) { Engine.Report(ex, b, "OnTriggerEnter"); }
            // The listener changed the object's components: the rest goes by the list as it is now, from the place
            // after this listener's, just as a walk over the list itself would.
            if (go.componentsVersion != listeners.version)
            {
                SendFrom(go, listeners.places[q] + 1, other);
                return;
            }
        }
    }

    static void SendFrom(GameObject go, int start, Collider other)
    {
        var list = go.components;
        for (int i = start; i < list.Count; i++)
        {
            // Most of a unit's behaviours never listen for contacts; asking whether they are active would walk
            // up their hierarchy for nothing.
            if (list[i] is not Behaviour b) continue;
            var info = b.typeInfo ??= BehaviourTypeInfo.For(b.GetType());
            if (!info.HasOnTriggerEnter || !b.isActiveAndEnabled) continue;
            try { b.OnTriggerEnter(other); }
            catch (Exception ex) { Engine.Report(ex, b, "OnTriggerEnter"); }
        }
    }

    public void Clear()
    {
        previous.Clear();
        current.Clear();
        Array.Clear(begunFirst); Array.Clear(begunSecond);
        begunCount = 0;
    }
}
