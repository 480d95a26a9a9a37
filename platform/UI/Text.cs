using Warline.Platform.Core;

namespace Warline.Platform.UI;

/// <summary>A text label. "\n" breaks lines; with wrapping on, long lines also break at spaces to fit the width.</summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Letter height in canvas units.</summary>
    public int fontSize = 14;

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrapping = true;

    /// <summary>Line advance as a multiple of the font size's natural line height.</summary>
    public float lineSpacing = 1f;

    public bool bold;

    /// <summary>
    /// Width of the widest line in canvas units, in the shipped font, without wrapping (0 when the font cannot be read).
    /// </summary>
    public float preferredWidth
    {
        get
        {
            if (!Engine.TryGetCurrent(out var engine) || FontMetrics.For(engine.Content.RootPath, bold) is not { } metrics) return 0f;
            float widest = 0f;
            // Asked every frame by layouts: line by line in place, without splitting the text into new strings.
            var rest = text.AsSpan();
            while (true)
            {
                int end = rest.IndexOf('\n');
                widest = MathF.Max(widest, metrics.Width(end < 0 ? rest : rest[..end], fontSize));
                if (end < 0) return widest;
                rest = rest[(end + 1)..];
            }
        }
    }

    public Text()
    {
        color = new Color(0.196f, 0.196f, 0.196f);
        // Labels usually sit on buttons or panels that take the pointer; a label takes it only when asked.
        raycastTarget = false;
    }
}
