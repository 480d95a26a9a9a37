/*
 * Checks how TextLayout.Lines breaks text into ranges of the source string. A fake measure of 10
 * px a letter stands in for a font, so a width of 70 holds seven letters. The Lines helper turns
 * each range back into text, and the tests then check exact breaks, the width limit and that no
 * letter is dropped.
 */
using Warline.Render.Fonts;

namespace Warline.Render.Tests;

[Collection(TestCollections.NoEngine)]
public sealed class TextLayoutTests
{
    // Every letter 10 px wide: widths are easy to reason about.
    static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// Each result is a start and a length into the original text, so cutting with Substring also
    /// fails on a range that runs outside it.
    /// </summary>
    static string[] Lines(string text, float width) =>
        TextLayout.Lines(text, width, Measure).Select(l => text.Substring(l.start, l.length)).ToArray();

    [Theory]
    [InlineData("one two three", 0f, new[] { "one two three" })]                  // no wrapping: one line
    [InlineData("one two three", 70f, new[] { "one two", "three" })]             // "one two" is exactly 70
    [InlineData("one two three", 69f, new[] { "one", "two", "three" })]
    [InlineData("a\n\nb", 0f, new[] { "a", "", "b" })]                            // empty lines are kept
    [InlineData("left\r\nright", 0f, new[] { "left", "right" })]                  // Windows line ends
    [InlineData("word   \nnext", 100f, new[] { "word", "next" })]                 // trailing spaces do not count
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })]              // a word too long is cut
    [InlineData("go abcdefgh", 40f, new[] { "go", "abcd", "efgh" })]
    [InlineData("", 50f, new[] { "" })]
    public void Text_breaks_into_the_lines_a_reader_expects(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void No_wrapped_line_is_wider_than_the_box_unless_it_is_one_letter()
    {
        const string text = "The quick brown fox jumps over the lazy dog while supercalifragilistic words try to stick out";
        // A width of 5 is less than one 10 px letter, which is why a line of a single letter may
        // overflow.
        foreach (float width in new[] { 5f, 30f, 55f, 120f, 333f })
            foreach (var line in Lines(text, width))
                Assert.True(Measure(line) <= width || line.Length == 1, $"'{line}' overflows {width}");
    }

    [Fact]
    public void Wrapping_loses_no_letters()
    {
        const string text = "Coins buy permanent upgrades: Energy, Gold and Power.";
        // Spaces are taken out of both sides because a break may swallow one. At 60 px a line
        // holds six letters, so "permanent" has to be cut and the pieces must still join up.
        var joined = string.Concat(Lines(text, 60f)).Replace(" ", "");
        Assert.Equal(text.Replace(" ", ""), joined);
    }
}
