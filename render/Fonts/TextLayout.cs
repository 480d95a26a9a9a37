namespace Warline.Render.Fonts;

/// <summary>
/// Breaks text into lines: at every line break, and (when wrapping) between words so no line is wider than the
/// box. A word wider than the box on its own is cut between letters rather than left sticking out.
/// </summary>
internal static class TextLayout
{
    /// <summary>The lines as (start, length) ranges of <paramref name="text"/>, trailing spaces left out.</summary>
    public static List<(int start, int length)> Lines(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<(int, int)>();
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > lineStart && text[i - 1] == '\r' ? i - 1 : i;
            if (maxWidth > 0) Wrap(text, lineStart, end, maxWidth, measure, lines);
            else lines.Add((lineStart, end - lineStart));
            lineStart = i + 1;
        }
        return lines;
    }

    static void Wrap(string text, int start, int end, float maxWidth, Func<string, float> measure, List<(int, int)> lines)
    {
        if (start == end) { lines.Add((start, 0)); return; }
        int lineStart = start;
        while (lineStart < end)
        {
            // Greedy: take whole words while the line still fits.
            int fitEnd = lineStart, i = lineStart;
            while (i < end)
            {
                int wordEnd = i;
                while (wordEnd < end && text[wordEnd] == ' ') wordEnd++;
                while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
                if (measure(text.Substring(lineStart, wordEnd - lineStart).TrimEnd()) > maxWidth) break;
                fitEnd = wordEnd;
                i = wordEnd;
            }
            if (fitEnd == lineStart)
            {
                // Not even one word fits: cut the word at the last letter that fits (at least one letter).
                int cut = lineStart + 1;
                while (cut < end && text[cut] != ' ' && measure(text.Substring(lineStart, cut + 1 - lineStart)) <= maxWidth) cut++;
                fitEnd = cut;
            }
            int trimmed = fitEnd;
            while (trimmed > lineStart && text[trimmed - 1] == ' ') trimmed--;
            lines.Add((lineStart, trimmed - lineStart));
            lineStart = fitEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }
}
