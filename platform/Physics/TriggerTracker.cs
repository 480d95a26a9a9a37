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
    // The pairs overlapping, each with the last step it was seen in; steps are counted from 1.
    readonly PairSet overlaps = new();
    int step;
    // The contacts that began, by their two colliders' slots (the lower serial first) and key. Slots, not the
    // collider objects: a step notes thousands of contacts in a big fight, and storing an object reference costs a
    // visit to the object; delivery visits them anyway.
    long[] begunKeys = new long[16];
    int[] begunOrder = new int[16];
    int[] begunFirst = new int[16], begunSecond = new int[16];
    int begunCount;
    List<Collider?> colliders = new();

    /// <summary>Starts a step's overlaps; <paramref name="slots"/> is the world's list of colliders by slot.</summary>
    public void BeginStep(List<Collider?> slots)
    {
        colliders = slots;
        step++;
        begunCount = 0;
        keysInOrder = false;
    }

    /// <summary>The key of a pair of colliders by their registration numbers, the lower first.</summary>
    public static long Key(int serialA, int serialB) =>
        serialA < serialB ? ((long)serialA << 32) | (uint)serialB : ((long)serialB << 32) | (uint)serialA;

    /// <summary>
    /// Whether a pair overlapping now overlapped in the last step too, noting that it still does; writes only what
    /// belongs to the key, so workers may ask about their own pairs in parallel. A pair for which this is false
    /// has just begun, and is noted through <see cref="Overlap"/> or <see cref="Began(TriggerFinds[], int)"/>.
    /// </summary>
    public bool Continues(long key) => overlaps.Continues(key, step);

    /// <summary>Notes that the colliders in two slots have just begun to overlap (they did not in the last step).</summary>
    public void Overlap(int slotA, int serialA, int slotB, int serialB)
    {
        long key = Key(serialA, serialB);
        overlaps.Mark(key, step);
        if (serialA > serialB) (slotA, slotB) = (slotB, slotA);
        Began(key, slotA, slotB);
    }

    /// <summary>Notes a contact that began (its key, and the slots of the lower serial's collider and the other's), its overlap already noted.</summary>
    void Began(long key, int firstSlot, int secondSlot)
    {
        Room(begunCount + 1);
        begunKeys[begunCount] = key;
        begunOrder[begunCount] = begunCount;
        begunFirst[begunCount] = firstSlot;
        begunSecond[begunCount] = secondSlot;
        begunCount++;
    }

    /// <summary>
    /// Notes the contacts the parts of a parallel pass found beginning, each part's already in the order of their
    /// keys (<see cref="TriggerFinds.SortBegun"/>): the parts' lists are merged, so the step need not sort them all
    /// on one thread, and each is noted as overlapping. Keys are unique, so the merge has one outcome.
    /// </summary>
    public void Began(TriggerFinds[] parts, int count)
    {
        bool inOrder = begunCount == 0;
        int total = begunCount;
        for (int p = 0; p < count; p++) total += parts[p].begunCount;
        Room(total);
        overlaps.Reserve(total - begunCount, step);
        if (heap.Length < count) { heap = LongLivedArrays.New<int>(count); heapKeys = LongLivedArrays.New<long>(count); heads = LongLivedArrays.New<int>(count); }
        int size = 0;
        for (int p = 0; p < count; p++)
        {
            heads[p] = 0;
            if (parts[p].begunCount == 0) continue;
            // Up the heap from the new leaf, to where its key belongs.
            long key = parts[p].begunKeys[0];
            int at = size++;
            while (at > 0 && heapKeys[(at - 1) / 2] > key)
            {
                heap[at] = heap[(at - 1) / 2]; heapKeys[at] = heapKeys[(at - 1) / 2];
                at = (at - 1) / 2;
            }
            heap[at] = p; heapKeys[at] = key;
        }
        int to = begunCount;
        while (size > 0)
        {
            int p = heap[0];
            var found = parts[p];
            int i = heads[p]++, from = found.begunOrder[i];
            begunKeys[to] = heapKeys[0];
            overlaps.Mark(heapKeys[0], step);
            begunFirst[to] = found.begunFirst[from];
            begunSecond[to] = found.begunSecond[from];
            begunOrder[to] = to;
            to++;
            // The part's next key takes the top, or the last leaf does when the part is done; then down to its place.
            long key;
            if (heads[p] < found.begunCount) key = found.begunKeys[heads[p]];
            else if (--size > 0) { p = heap[size]; key = heapKeys[size]; }
            else break;
            int at = 0;
            while (true)
            {
                int least = 2 * at + 1;
                if (least >= size) break;
                if (least + 1 < size && heapKeys[least + 1] < heapKeys[least]) least++;
                if (heapKeys[least] >= key) break;
                heap[at] = heap[least]; heapKeys[at] = heapKeys[least];
                at = least;
            }
            heap[at] = p; heapKeys[at] = key;
        }
        begunCount = to;
        keysInOrder = inOrder;
    }

    // The merge's heap: parts by the key each comes to next, and where each part is.
    int[] heap = Array.Empty<int>(), heads = Array.Empty<int>();
    long[] heapKeys = Array.Empty<long>();

    void Room(int n)
    {
        if (n <= begunKeys.Length) return;
        int size = Math.Max(n, begunKeys.Length * 2);
        LongLivedArrays.Resize(ref begunKeys, size); LongLivedArrays.Resize(ref begunOrder, size);
        LongLivedArrays.Resize(ref begunFirst, size); LongLivedArrays.Resize(ref begunSecond, size);
    }

    bool keysInOrder;

    /// <summary>The contacts noted as begun in this step so far, as key and slots, in the order they will be delivered once the step ends.</summary>
    internal IEnumerable<(long key, int first, int second)> Begun()
    {
        for (int k = 0; k < begunCount; k++) yield return (begunKeys[k], begunFirst[begunOrder[k]], begunSecond[begunOrder[k]]);
    }

    /// <summary>Ends a step in which this many trigger pairs overlapped.</summary>
    public void EndStep(int overlapping)
    {
        overlaps.Tidy(overlapping, step);
        if (!keysInOrder) Array.Sort(begunKeys, begunOrder, 0, begunCount);
        keysInOrder = false;
    }

    /// <summary>
    /// Delivers each begun contact to both sides. A contact whose collider was switched off by an earlier contact of
    /// this step (an arrow that stuck) is dropped; once a contact is being delivered, both sides get it.
    /// </summary>
    public void Deliver()
    {
        // Read afresh each time round: a listener that clears the world ends the delivery.
        for (int k = 0; k < begunCount; k++)
        {
            int at = begunOrder[k];
            long key = begunKeys[k];
            var a = Live(begunFirst[at], (int)(key >> 32));
            var b = Live(begunSecond[at], (int)key);
            if (a is null || b is null) continue;
            SendBothWays(a, b);
            SendBothWays(b, a);
        }
        begunCount = 0;
    }

    /// <summary>
    /// The collider in a slot if it is still the one with that serial. Slots are only packed at the start of a step,
    /// so one switched off during delivery leaves its slot empty, and one switched back on comes with a new serial.
    /// </summary>
    Collider? Live(int slot, int serial)
    {
        var list = colliders;
        if ((uint)slot >= (uint)list.Count) return null;
        var c = list[slot];
        return c is not null && c.serial == serial ? c : null;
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
        overlaps.Clear();
        begunCount = 0;
    }
}
