/*
 * Draws a text command as one textured quad per glyph, in logical pixels. The atlas is chosen for
 * the size in output pixels, the cache gives the glyph quads for the box, and each quad is snapped
 * to the output grid before it joins the batch. Atlas choice and snapping share `_pixelsPerUnit`,
 * so it must already fit the bound target.
 */
using Brivolt.Platform.Rendering;
using Raylib_cs;
using Font = Brivolt.Platform.Rendering.Font;

namespace Brivolt.Desktop.Backend;

internal sealed partial class DrawListRenderer
{
    private readonly TextCache _text;

    /// <summary>Text in its box (x, y from the bottom-left, width, height, logical pixels), from the atlas nearest its real pixel size.</summary>
    private void Text(in DrawCommand c)
    {
        if (c.Resource is not string text || text.Length == 0)
            return;
        var font = c.Extra as Font ?? Font.Regular;
        var scale = _pixelsPerUnit;
        var atlas = _fonts.Atlas(font, c.FontSize * scale);
        var box = c.Params;
        // Only the box's width and height go in: the quads are relative to its top-left corner,
        // with Y running down, and its position is added below.
        var quads = _text.Get(text, atlas, c.FontSize, box.Z, box.W, c.Alignment, c.Wrap, _frame);
        if (quads.Length == 0)
            return;
        var texture = atlas.Texture;
        var tw = (float)texture.Width;
        var th = (float)texture.Height;
        var color = Rgba.From(c.Color);
        var top = box.Y + box.W;
        Rlgl.CheckRenderBatchLimit(quads.Length * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var q in quads)
        {
            // Glyph corners on whole output pixels keep small text crisp under bilinear filtering.
            var x0 = FloatMath.Round((box.X + q.X) * scale) / scale;
            var y1 = FloatMath.Round((top - q.Y) * scale) / scale;
            // Only the top-left corner is rounded, so snapping moves a glyph without stretching
            // it: at scale 1.5, 10.3 becomes 15.45, then 15, then 10.
            var x1 = x0 + q.Width;
            var y0 = y1 - q.Height;
            var u0 = q.AtlasX / tw;
            var u1 = (q.AtlasX + q.AtlasWidth) / tw;
            var v0 = q.AtlasY / th;
            var v1 = (q.AtlasY + q.AtlasHeight) / th;
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(x1, y0);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(x0, y1);
        }
        Rlgl.End();
    }
}
