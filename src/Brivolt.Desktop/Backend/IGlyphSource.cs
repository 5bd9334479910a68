namespace Brivolt.Desktop.Backend;

/// <summary>The glyphs of one font at one pixel size, as text layout needs them.</summary>
internal interface IGlyphSource
{
    /// <summary>Height of a line box (ascent to descent) in atlas pixels.</summary>
    float BaseSize { get; }

    /// <summary>The glyph of <paramref name="codepoint"/>, or the font's stand-in for a character it lacks.</summary>
    GlyphMetrics Glyph(int codepoint);
}
