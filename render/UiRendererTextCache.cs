using System.Text;
using Warline.Platform.UI;

namespace Warline.Render;

/// <summary>
/// The broken lines of each label as zero-terminated UTF-8, kept until its text, size or width changes, so a label
/// that stays the same costs no allocation per frame.
/// </summary>
internal sealed class UiRendererTextCache
{
    internal sealed class Entry
    {
        public string text = "";
        public float size, width, spacing;
        public bool wrap;
        public nint fontKey;
        public readonly List<byte[]> lines = new();
        public readonly List<float> widths = new();
    }

    readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<string> scratch = new();
    readonly List<object> stale = new();

    public Entry Get(object owner, string text, float size, float width, bool wrap, nint fontKey, float spacing, Func<string, float> measure)
    {
        if (!entries.TryGetValue(owner, out var e)) entries[owner] = e = new Entry();
        if (e.text == text && e.size == size && e.width == width && e.wrap == wrap && e.fontKey == fontKey && e.spacing == spacing) return e;
        e.text = text; e.size = size; e.width = width; e.wrap = wrap; e.fontKey = fontKey; e.spacing = spacing;
        UiRendererTextLayout.Wrap(text, width, wrap, measure, scratch);
        e.lines.Clear();
        e.widths.Clear();
        foreach (var line in scratch)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
            Encoding.UTF8.GetBytes(line, 0, line.Length, bytes, 0);
            e.lines.Add(bytes);
            e.widths.Add(measure(line));
        }
        return e;
    }

    /// <summary>Forgets labels that were destroyed, now and then, so the cache does not grow with spawned labels.</summary>
    public void Trim()
    {
        if (entries.Count < 256) return;
        stale.Clear();
        foreach (var key in entries.Keys)
            if (key is Graphic g && g.IsDestroyed) stale.Add(key);
        foreach (var key in stale) entries.Remove(key);
    }
}
