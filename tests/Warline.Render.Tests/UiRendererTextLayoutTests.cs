/*
 * Checks UiRendererTextLayout.Wrap, which fills a list with the finished lines, against expected
 * text where "||" marks each break.
 */
using Warline.Render;

namespace Warline.Render.Tests;

[Collection(TestCollections.NoEngine)]
public sealed class UiRendererTextLayoutTests
{
    // Ten pixels a character keeps the expected breaks easy to read.
    static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// At 105 px ten characters fit: "one two" is 70 and adding " three" makes 130, so the line
    /// breaks there. "a||||b" splits into "a", an empty line and "b".
    /// </summary>
    [Theory]
    [InlineData("Price: 100\n Damage: 10\n Lives: 5", 1000f, true, "Price: 100|| Damage: 10|| Lives: 5")]
    [InlineData("one two three four", 105f, true, "one two||three four")]
    [InlineData("one two three four", 105f, false, "one two three four")]
    [InlineData("unbreakable", 30f, true, "unbreakable")]
    [InlineData("a\n\nb", 100f, true, "a||||b")]
    [InlineData("", 100f, true, "")]
    public void Lines_break_at_line_breaks_and_when_wrapping_at_spaces_that_fit_the_width(string text, float width, bool wrap, string expected)
    {
        var lines = new List<string>();
        UiRendererTextLayout.Wrap(text, width, wrap, Measure, lines);
        Assert.Equal(expected.Split("||"), lines);
    }
}
