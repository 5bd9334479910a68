namespace Brivolt.Desktop.Backend;

/// <summary>One glyph of a font atlas, in atlas pixels at the atlas's <see cref="IGlyphSource.BaseSize"/>.</summary>
/// <param name="Advance">Pen advance after the glyph.</param>
/// <param name="OffsetX">Left of the glyph's image from the pen.</param>
/// <param name="OffsetY">Top of the glyph's image from the top of the line box.</param>
/// <param name="AtlasX">Glyph image in the atlas: left.</param>
/// <param name="AtlasY">Glyph image in the atlas: top.</param>
/// <param name="Width">Glyph image width.</param>
/// <param name="Height">Glyph image height.</param>
internal readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, float AtlasX, float AtlasY, float Width, float Height);
