namespace Warline.Platform.Core;

/// <summary>Objects by tag, each list kept in creation order, so a lookup costs time in the tagged objects only.</summary>
internal sealed class TagIndex
{
    readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);

    public void Add(GameObject go)
    {
        if (go.tag == "Untagged") return;
        Insert(ListFor(go.tag), go);
    }

    public void Remove(GameObject go)
    {
        if (byTag.TryGetValue(go.tag, out var list)) list.Remove(go);
    }

    public void Retag(GameObject go, string oldTag, string newTag)
    {
        if (go.IsDestroyed) return;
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
        // One walk over the tagged objects into a kept buffer, then a copy of exactly the active ones: a battle asks
        // for both armies every frame.
        if (gathered.Length < list.Count) gathered = new GameObject[Math.Max(list.Count, gathered.Length * 2)];
        int n = 0;
        foreach (var go in list) if (go.activeInHierarchy) gathered[n++] = go;
        if (n == 0) return Array.Empty<GameObject>();
        var result = new GameObject[n];
        Array.Copy(gathered, result, n);
        Array.Clear(gathered, 0, n);
        return result;
    }

    GameObject[] gathered = Array.Empty<GameObject>();

    /// <summary>Fills a caller-supplied list with the active objects of the tag; allocates nothing once warm.</summary>
    public void Collect(string tag, List<GameObject> into)
    {
        into.Clear();
        if (!byTag.TryGetValue(tag, out var list)) return;
        foreach (var go in list) if (go.activeInHierarchy) into.Add(go);
    }

    public int CountTagged(string tag) => byTag.TryGetValue(tag, out var list) ? list.Count : 0;

    public void Clear() => byTag.Clear();
}
