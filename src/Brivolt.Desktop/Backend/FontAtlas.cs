/*
 * Copies a loaded raylib font's glyph metrics into a dictionary at construction, so lookups never
 * touch native memory, while the texture stays usable only until disposal.
 */
using Raylib_cs;

namespace Brivolt.Desktop.Backend;

/// <summary>One face rasterised at one pixel size into a texture, with its glyphs by character.</summary>
internal sealed unsafe class FontAtlas : IGlyphSource, IDisposable
{
    private readonly Dictionary<int, GlyphMetrics> _glyphs = [];
    private readonly GlyphMetrics _missing;
    private readonly bool _owned;
    private Font _font;

    /// <param name="font">A loaded raylib font; unloaded on dispose when <paramref name="owned"/>.</param>
    public FontAtlas(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
        BaseSize = font.BaseSize;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            // An advance of zero or less falls back to the glyph's atlas width: advance 0 with
            // width 7 gives 7. A repeated codepoint keeps its last entry.
            _glyphs[info.Value] = new GlyphMetrics(info.AdvanceX > 0 ? info.AdvanceX : rec.Width, info.OffsetX, info.OffsetY,
                rec.X, rec.Y, rec.Width, rec.Height);
        }
        // Without a '?' in the font, unknown characters get all-zero metrics.
        _missing = _glyphs.TryGetValue('?', out var q) ? q : default;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    public float BaseSize { get; }

    public Texture2D Texture => _font.Texture;

    public GlyphMetrics Glyph(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g : _missing;

    public void Dispose()
    {
        // A font that is not owned stays loaded for its other users. Clearing the field below
        // zeroes the texture id, so a second call unloads nothing.
        if (_owned && _font.Texture.Id != 0)
            Raylib.UnloadFont(_font);
        _font = default;
    }
}
