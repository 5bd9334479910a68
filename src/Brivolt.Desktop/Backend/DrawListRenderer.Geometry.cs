using System.Numerics;
using Brivolt.Platform.Rendering;
using Raylib_cs;
using Texture = Brivolt.Platform.Rendering.Texture;

namespace Brivolt.Desktop.Backend;

internal sealed unsafe partial class DrawListRenderer
{
    private void Sprite(in DrawCommand c)
    {
        if (c.Resource is not Texture texture)
            return;
        var handle = _gpu.Upload(texture);
        var m = c.Transform;
        var uv = c.Source;
        var color = Rgba.From(c.Color);
        if (color.A == 0)
            return;
        var p00 = new Vector2(m.M31, m.M32);
        var p10 = p00 + new Vector2(m.M11, m.M12);
        var p01 = p00 + new Vector2(m.M21, m.M22);
        var p11 = p10 + new Vector2(m.M21, m.M22);
        // An opaque picture drawn at full alpha replaces what is under it; without blending the software
        // rasteriser does not read the frame back for it, and a full-screen background costs a third less.
        var replaces = color.A == 255 && GpuResources.IsOpaque(texture);
        if (replaces)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(handle.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The unit square's bottom (y = 0) shows the region's lower edge, v1, since v runs down the texture.
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex2f(p00.X, p00.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex2f(p10.X, p10.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex2f(p11.X, p11.Y);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p01.X, p01.Y);
        Rlgl.End();
        if (replaces)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    private void Shape(in DrawCommand c)
    {
        // Wholly transparent, a shape blends to what is under it, alpha included.
        if (Rgba.From(c.Color).A == 0 && (c.Shape != ShapeKind.Gradient || Rgba.From(c.Color2).A == 0))
            return;
        var m = c.Transform;
        // Local units to output pixels along the longer axis decides how finely curves are cut.
        var scale = FloatMath.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        _shape.Clear();
        _tessellator.Tessellate(in c, scale * _pixelsPerUnit, _shape);
        var count = _shape.Count;
        if (count == 0)
            return;
        var positions = _shape.Positions;
        var colors = _shape.Colors;
        var uniform = c.Shape != ShapeKind.Gradient;
        // Like an opaque picture, a large opaque shape is drawn without blending: the same pixels, without the
        // rasteriser reading back every pixel under it.
        var replaces = Replaces(in c, _pixelsPerUnit);
        if (replaces)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        var start = 0;
        while (start < count)
        {
            // A huge shape is fed to the batch in pieces that each fit into it.
            var n = Math.Min(count - start, 4096);
            Rlgl.CheckRenderBatchLimit(n);
            Rlgl.SetTexture(_white);
            Rlgl.Begin(Quads);
            Rlgl.TexCoord2f(0.5f, 0.5f);
            if (uniform)
            {
                var col = colors[0];
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            }
            for (var i = start; i < start + n; i++)
            {
                if (!uniform)
                {
                    var col = colors[i];
                    Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                }
                var p = Vector2.Transform(positions[i], m);
                Rlgl.Vertex2f(p.X, p.Y);
            }
            Rlgl.End();
            start += n;
        }
        if (replaces)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    /// <summary>Output pixels an opaque shape must cover before it is worth a batch of its own drawn without blending.</summary>
    internal const float ReplaceArea = 128 * 128;

    /// <summary>
    /// Whether <paramref name="c"/> is a filled shape opaque all over (every colour it has at full alpha) covering
    /// at least <see cref="ReplaceArea"/> pixels at <paramref name="pixelsPerUnit"/>. Its edges are hard, so
    /// blending it over anything gives its own colour.
    /// </summary>
    internal static bool Replaces(in DrawCommand c, float pixelsPerUnit)
    {
        var local = c.Shape switch
        {
            ShapeKind.RoundedRect => 1f,
            ShapeKind.Gradient => Rgba.From(c.Color2).A == 255 ? 1f : 0f,
            ShapeKind.Circle => FloatMath.PI,
            _ => 0f,
        };
        if (local == 0f || Rgba.From(c.Color).A != 255)
            return false;
        var m = c.Transform;
        var area = FloatMath.Abs(m.M11 * m.M22 - m.M12 * m.M21) * local * pixelsPerUnit * pixelsPerUnit;
        return area >= ReplaceArea;
    }
}
