using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>
/// Finds the trigger contacts that began: this step's overlapping pairs, sorted by the colliders' registration
/// numbers, against the last step's. A pair overlapping in both steps is the same contact and is not reported
/// again; a collider that is switched off comes back with a new number, so its old contacts are over.
/// </summary>
internal sealed class TriggerTracker
{
    long[] previous = new long[64];
    int previousCount;
    long[] current = new long[64];
    int[] order = new int[64];
    Collider[] first = new Collider[64], second = new Collider[64];
    int currentCount;
    Collider[] begunFirst = new Collider[16], begunSecond = new Collider[16];
    int[] begunFirstSerial = new int[16], begunSecondSerial = new int[16];
    int begunCount;

    public void BeginStep() => currentCount = 0;

    public void Overlap(Collider a, Collider b)
    {
        if (a.serial > b.serial) (a, b) = (b, a);
        if (currentCount == current.Length)
        {
            int n = currentCount * 2;
            Array.Resize(ref current, n); Array.Resize(ref order, n); Array.Resize(ref first, n); Array.Resize(ref second, n);
        }
        current[currentCount] = ((long)a.serial << 32) | (uint)b.serial;
        order[currentCount] = currentCount;
        first[currentCount] = a;
        second[currentCount] = b;
        currentCount++;
    }

    public void EndStep()
    {
        Array.Sort(current, order, 0, currentCount);
        begunCount = 0;
        int p = 0;
        for (int k = 0; k < currentCount; k++)
        {
            long key = current[k];
            while (p < previousCount && previous[p] < key) p++;
            if (p < previousCount && previous[p] == key) continue;
            int at = order[k];
            AddBegun(first[at], second[at]);
        }
        // This step's pairs become the last step's; the colliders are not kept beyond the step.
        (previous, current) = (current, previous);
        previousCount = currentCount;
        if (current.Length < previous.Length) Array.Resize(ref current, previous.Length);
        Array.Clear(first, 0, currentCount);
        Array.Clear(second, 0, currentCount);
    }

    void AddBegun(Collider a, Collider b)
    {
        if (begunCount == begunFirst.Length)
        {
            int n = begunCount * 2;
            Array.Resize(ref begunFirst, n); Array.Resize(ref begunSecond, n);
            Array.Resize(ref begunFirstSerial, n); Array.Resize(ref begunSecondSerial, n);
        }
        begunFirst[begunCount] = a;
        begunSecond[begunCount] = b;
        begunFirstSerial[begunCount] = a.serial;
        begunSecondSerial[begunCount] = b.serial;
        begunCount++;
    }

    /// <summary>
    /// Delivers each begun contact to both sides, in registration order. A contact whose collider was switched off
    /// by an earlier contact of this step (an arrow that stuck) is dropped; once a contact is being delivered,
    /// both sides get it.
    /// </summary>
    public void Deliver()
    {
        for (int k = 0; k < begunCount; k++)
        {
            var a = begunFirst[k]; var b = begunSecond[k];
            begunFirst[k] = null!; begunSecond[k] = null!;
            if (a.world is null || b.world is null || a.serial != begunFirstSerial[k] || b.serial != begunSecondSerial[k]) continue;
            SendBothWays(a, b);
            SendBothWays(b, a);
        }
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
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try { b.OnTriggerEnter(other); }
            catch (Exception ex) { Engine.Report(ex, b, "OnTriggerEnter"); }
        }
    }

    public void Clear()
    {
        previousCount = currentCount = 0;
        Array.Clear(first); Array.Clear(second); Array.Clear(begunFirst); Array.Clear(begunSecond);
        begunCount = 0;
    }
}
