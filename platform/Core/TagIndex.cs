namespace Warline.Platform.Core;

/// <summary>Objects by tag, each list kept in creation order, so a lookup costs time in the tagged objects only.</summary>
internal sealed class TagIndex
{
    readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);

    public void Add(GameObject go)
    {
        if (go.tag == "Untagged") return;
        listVersion++;
        Insert(ListFor(go.tag), go);
    }

    public void Remove(GameObject go)
    {
        listVersion++;
        if (byTag.TryGetValue(go.tag, out var list)) list.Remove(go);
    }

    public void Retag(GameObject go, string oldTag, string newTag)
    {
        if (go.IsDestroyed) return;
        listVersion++;
        if (byTag.TryGetValue(oldTag, out var list)) list.Remove(go);
        if (newTag != "Untagged") Insert(ListFor(newTag), go);
    }

    List<GameObject> ListFor(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<GameObject>();
        return list;
    }

    static void Insert(List<GameObject> list, GameObject go)
    {
        if (list.Count == 0 || list[^1].creationOrder < go.creationOrder) { list.Add(go); return; }
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].creationOrder < go.creationOrder) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, go);
    }

    public GameObject? First(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var go in list) if (go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>Every active object with the tag, in creation order (a new array each call).</summary>
    public GameObject[] All(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list) || list.Count == 0) return Array.Empty<GameObject>();
        // A battle asks for both armies every frame, and most frames nobody joins, leaves or is switched on or off:
        // the active ones found last time are still the answer while the tag's list and every switch and parent in
        // the process stay as they were. Otherwise one walk over the tagged objects finds them again.
        var kept = KeptFor(tag);
        long stamp = GameObject.ActivityStamp;
        if (kept.listVersion != listVersion || kept.activityStamp != stamp)
        {
            if (kept.active.Length < list.Count) kept.active = new GameObject[Math.Max(list.Count, kept.active.Length * 2)];
            else Array.Clear(kept.active, 0, kept.count);
            int found = 0;
            foreach (var go in list) if (go.activeInHierarchy) kept.active[found++] = go;
            kept.count = found;
            kept.listVersion = listVersion;
            kept.activityStamp = stamp;
        }
        int n = kept.count;
        if (n == 0) return Array.Empty<GameObject>();
        var result = new GameObject[n];
        Array.Copy(kept.active, result, n);
        return result;
    }

    /// <summary>The active objects of one tag as last found, and what the finding was good for.</summary>
    sealed class KeptActive
    {
        public GameObject[] active = Array.Empty<GameObject>();
        public int count;
        public long listVersion = -1;
        public long activityStamp = -1;
    }

    readonly Dictionary<string, KeptActive> keptActive = new(StringComparer.Ordinal);

    // Bumped whenever any tag's list changes; cheaper to keep one than one per tag, and lists change rarely.
    long listVersion;

    KeptActive KeptFor(string tag)
    {
        if (!keptActive.TryGetValue(tag, out var kept)) keptActive[tag] = kept = new KeptActive();
        return kept;
    }

    /// <summary>Fills a caller-supplied list with the active objects of the tag; allocates nothing once warm.</summary>
    public void Collect(string tag, List<GameObject> into)
    {
        into.Clear();
        if (!byTag.TryGetValue(tag, out var list)) return;
        foreach (var go in list) if (go.activeInHierarchy) into.Add(go);
    }

    public int CountTagged(string tag) => byTag.TryGetValue(tag, out var list) ? list.Count : 0;

    public void Clear()
    {
        byTag.Clear();
        keptActive.Clear();
        listVersion++;
    }
}
