/*
 * Checks how TextLayout breaks, aligns and scales text, using a fixed-width glyph source so that
 * positions can be worked out by hand. Lines runs a layout and groups the quads by Y back into
 * rows of text, which the break and alignment tests compare. The scaling test reads the quads
 * directly.
 */
using Brivolt.Desktop.Backend;
using Brivolt.Platform.Rendering;

namespace Brivolt.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every glyph 10 wide at size 20 (so 5 wide at size 10), its image filling its advance.</summary>
    private sealed class Mono : IGlyphSource
    {
        public float BaseSize => 20f;

        /// <summary>
        /// The codepoint goes in as the atlas X, which layout hands through to the quad, so a test
        /// can tell which character a quad draws.
        /// </summary>
        public GlyphMetrics Glyph(int codepoint) => new(10f, 0f, 0f, codepoint, 0f, 10f, 20f);
    }

    /// <summary>
    /// X is that of the leftmost glyph in a row. A row without glyphs produces no quads and so is
    /// missing from the result.
    /// </summary>
    private static List<(string Line, float X, float Y)> Lines(string text, float width, float height, TextAlignment a, bool wrap, float size = 20f)
    {
        var quads = new List<GlyphQuad>();
        new TextLayout().Layout(text, new Mono(), size, width, height, a, wrap, quads);
        // The fake's atlas x is the character: rebuild the lines from the glyphs' rows.
        return quads.GroupBy(q => q.Y).OrderBy(g => g.Key)
            .Select(g => (new string(g.Select(q => (char)q.AtlasX).ToArray()), g.Min(q => q.X), g.Key)).ToList();
    }

    /// <summary>
    /// "one two" is 7 × 10 = 70 wide: it still fits a width of 70 and breaks at 60. A word wider
    /// than the box is cut, 4 letters to a width of 40. Without wrapping only "\n" breaks a line.
    /// </summary>
    public static TheoryData<string, float, bool, string[]> Breaks => new()
    {
        { "one two three", 1000f, true, ["one two three"] },
        { "one two three", 80f, true, ["one two", "three"] },
        { "one two three", 70f, true, ["one two", "three"] },
        { "one two three", 60f, true, ["one", "two", "three"] },
        { "one two three", 60f, false, ["one two three"] },
        { "abcdefghij", 40f, true, ["abcd", "efgh", "ij"] },
        { "a\nb c", 1000f, false, ["a", "b c"] },
        { "wide  gap", 45f, true, ["wide", "gap"] },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Lines_break_at_spaces_and_line_breaks(string text, float width, bool wrap, string[] expected)
    {
        var lines = Lines(text, width, 100f, TextAlignment.TopLeft, wrap);
        // Spaces are taken out of the expected text because they leave no quads to rebuild them
        // from.
        Assert.Equal(expected.Select(e => e.Replace(" ", "")), lines.Select(l => l.Line));
    }

    [Theory]
    // "ab" is 20 wide and one line 22 tall (size 20 × 1.1) in a 100 × 100 box; glyphs sit 1 below the line top.
    [InlineData(TextAlignment.TopLeft, 0f, 1f)]
    [InlineData(TextAlignment.Top, 40f, 1f)]
    [InlineData(TextAlignment.TopRight, 80f, 1f)]
    [InlineData(TextAlignment.Center, 40f, 40f)]
    [InlineData(TextAlignment.Right, 80f, 40f)]
    [InlineData(TextAlignment.BottomLeft, 0f, 79f)]
    [InlineData(TextAlignment.Bottom, 40f, 79f)]
    public void Alignment_places_the_block_in_its_box(TextAlignment alignment, float x, float y)
    {
        // Centred, the line top is (100 − 22) / 2 = 39 and the glyph sits at 40; at the bottom it
        // is 78 and 79. Right-aligned text starts at 100 − 20 = 80.
        var line = Assert.Single(Lines("ab", 100f, 100f, alignment, wrap: false));
        Assert.Equal((x, y), (line.X, line.Y));
    }

    [Fact]
    public void Glyphs_scale_with_the_size_asked_for()
    {
        var quads = new List<GlyphQuad>();
        new TextLayout().Layout("ab", new Mono(), 10f, 100f, 100f, TextAlignment.TopLeft, false, quads);
        Assert.Equal([(0f, 5f, 10f), (5f, 5f, 10f)], quads.Select(q => (q.X, q.Width, q.Height)));
        // The atlas region stays the glyph's own, whatever the size.
        Assert.All(quads, q => Assert.Equal((10f, 20f), (q.AtlasWidth, q.AtlasHeight)));
    }
}
