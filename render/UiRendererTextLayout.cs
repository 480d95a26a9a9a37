namespace Warline.Render;

/// <summary>Breaks a label's text into lines: at every "\n", and with wrapping on, at spaces so each line fits the width.</summary>
internal static class UiRendererTextLayout
{
    public static void Wrap(string text, float maxWidth, bool wrap, Func<string, float> measure, List<string> lines)
    {
        lines.Clear();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0f || measure(raw) <= maxWidth) { lines.Add(raw); continue; }
            var current = "";
            foreach (var word in raw.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                // A single word wider than the box keeps a line of its own rather than vanishing.
                if (current.Length == 0 || measure(candidate) <= maxWidth) { current = candidate; continue; }
                lines.Add(current);
                current = word;
            }
            lines.Add(current);
        }
    }
}
