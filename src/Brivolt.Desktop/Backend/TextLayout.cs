using Brivolt.Platform.Rendering;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Places the glyphs of a text in its box: lines split at line breaks and, when wrapping, greedily at spaces
/// (a word longer than the box is split between characters); lines aligned left, centre or right, the block
/// aligned top, middle or bottom. Text that does not fit overflows the box rather than being cut. Each line
/// box is <see cref="LineSpacing"/> × the size tall, with the glyphs centred in it.
/// </summary>
internal sealed class TextLayout
{
    public const float LineSpacing = 1.1f;
    private readonly List<(int Start, int End, float Width)> _lines = [];

    /// <summary>Replaces <paramref name="output"/> with the glyphs of <paramref name="text"/>.</summary>
    public void Layout(string text, IGlyphSource glyphs, float size, float boxWidth, float boxHeight,
        TextAlignment alignment, bool wrap, List<GlyphQuad> output)
    {
        output.Clear();
        _lines.Clear();
        if (text.Length == 0 || !(size > 0f))
            return;
        var k = size / glyphs.BaseSize;
        BreakLines(text, glyphs, k, wrap ? boxWidth : float.PositiveInfinity);

        var lineHeight = size * LineSpacing;
        var blockHeight = _lines.Count * lineHeight;
        var y = Vertical(alignment) switch
        {
            0 => 0f,
            1 => (boxHeight - blockHeight) / 2f,
            _ => boxHeight - blockHeight,
        };
        var pad = (lineHeight - size) / 2f;
        foreach (var (start, end, width) in _lines)
        {
            var x = Horizontal(alignment) switch
            {
                0 => 0f,
                1 => (boxWidth - width) / 2f,
                _ => boxWidth - width,
            };
            for (var i = start; i < end; i++)
            {
                var g = glyphs.Glyph(text[i]);
                if (g.Width > 0f && g.Height > 0f && !char.IsWhiteSpace(text[i]))
                    output.Add(new GlyphQuad(x + g.OffsetX * k, y + pad + g.OffsetY * k, g.Width * k, g.Height * k,
                        g.AtlasX, g.AtlasY, g.Width, g.Height));
                x += g.Advance * k;
            }
            y += lineHeight;
        }
    }

    /// <summary>0 left, 1 centre, 2 right.</summary>
    private static int Horizontal(TextAlignment a) => (int)a % 3;

    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    private static int Vertical(TextAlignment a) => (int)a / 3;

    private void BreakLines(string text, IGlyphSource glyphs, float k, float maxWidth)
    {
        var lineStart = 0;
        var width = 0f;
        // End of the last whole word on the line, and the line's width there (trailing spaces not counted).
        var breakAt = -1;
        var widthAtBreak = 0f;
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                AddLine(text, lineStart, i, glyphs, k);
                lineStart = i + 1;
                i++;
                width = 0f;
                breakAt = -1;
                continue;
            }
            if (ch == ' ' && (i == lineStart || text[i - 1] != ' '))
            {
                breakAt = i;
                widthAtBreak = width;
            }
            var advance = glyphs.Glyph(ch).Advance * k;
            if (ch != ' ' && width + advance > maxWidth && i > lineStart)
            {
                if (breakAt > lineStart)
                {
                    _lines.Add((lineStart, breakAt, widthAtBreak));
                    lineStart = breakAt;
                    while (lineStart < text.Length && text[lineStart] == ' ')
                        lineStart++;
                    i = lineStart;
                }
                else
                {
                    // One word wider than the box: split it here.
                    _lines.Add((lineStart, i, width));
                    lineStart = i;
                }
                width = 0f;
                breakAt = -1;
                continue;
            }
            width += advance;
            i++;
        }
        AddLine(text, lineStart, text.Length, glyphs, k);
    }

    private void AddLine(string text, int start, int end, IGlyphSource glyphs, float k)
    {
        var trimmed = end;
        while (trimmed > start && text[trimmed - 1] == ' ')
            trimmed--;
        var width = 0f;
        for (var i = start; i < trimmed; i++)
            width += glyphs.Glyph(text[i]).Advance * k;
        _lines.Add((start, trimmed, width));
    }
}
