/*
 * Replays an engine draw list through raylib's own calls, so that a benchmark can time it against
 * the game's renderer on the same picture. Render walks the commands in order: shapes go into one
 * render texture per camera target, a blit copies that target into a shared frame texture, canvas
 * text lands on top, and the frame is drawn into the window. The caller swaps the buffers. Targets
 * and textures are made on first use and kept until Dispose, so construction, rendering and
 * disposal all need the raylib window open.
 */
using System.Numerics;
using Brivolt.Desktop.Backend;
using Brivolt.Platform.Rendering;
using Raylib_cs;
using Material = Brivolt.Platform.Rendering.Material;
using RColor = Raylib_cs.Color;

namespace Brivolt.Bench;

/// <summary>
/// The baseline: the same draw list drawn with raylib's own calls, written by hand as a game using raylib
/// directly would (its shape functions under the matrix stack, DrawTextEx, DrawTextureRec through a shader),
/// with the same render textures and the same segment counts.
/// </summary>
internal sealed unsafe class RawReplay : IDisposable
{
    private readonly Dictionary<RenderImage, RenderTexture2D> _targets = [];
    private readonly Dictionary<Brivolt.Platform.Rendering.Texture, Texture2D> _textures = [];
    private readonly Raylib_cs.Font _font;
    private readonly Raylib_cs.Shader _shader;
    private readonly int _maskLoc, _valueLoc, _colorLoc;
    /// <summary>
    /// Reused scratch space for polygon fans. A fan takes the centre, the outline and the first
    /// point again, so 64 slots hold an outline of up to 62 points.
    /// </summary>
    private readonly Vector2[] _points = new Vector2[64];
    private RenderTexture2D _frame;

    public RawReplay()
    {
        var file = FontLibrary.Match(Brivolt.Platform.Rendering.Font.Regular) ?? "";
        _font = Raylib.LoadFontEx(file, 48, FontLibrary.Codepoints, FontLibrary.Codepoints.Length);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _shader = Raylib.LoadShaderFromMemory(null, Brivolt.Game.Content.Shaders.ScreenTransitionShader.Source);
        // raylib hands the drawn texture to a shader through its MapDiffuse slot, so that slot is
        // pointed at this shader's own sampler name.
        _shader.Locs[(int)ShaderLocationIndex.MapDiffuse] = Raylib.GetShaderLocation(_shader, "_MainTex");
        _maskLoc = Raylib.GetShaderLocation(_shader, "_MaskTex");
        _valueLoc = Raylib.GetShaderLocation(_shader, "_MaskValue");
        _colorLoc = Raylib.GetShaderLocation(_shader, "_MaskColor");
    }

    private Texture2D Upload(Brivolt.Platform.Rendering.Texture texture)
    {
        if (_textures.TryGetValue(texture, out var t))
            return t;
        // The pixels are pinned only for this call, which copies them to the GPU. The Image merely
        // borrows managed memory and must not be unloaded.
        fixed (byte* p = texture.Pixels)
            t = Raylib.LoadTextureFromImage(new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        _textures[texture] = t;
        return t;
    }

    public void Render(DrawList list, Letterbox box, int windowWidth, int windowHeight)
    {
        var w = (int)box.Width;
        var h = (int)box.Height;
        if (_frame.Id == 0 || _frame.Texture.Width != w)
            _frame = Raylib.LoadRenderTexture(w, h);
        // Pixels per unit of the current drawing space, which Shape uses to pick segment counts.
        // BeginCamera and Blit each set it for the commands that follow.
        var ppu = 1f;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Op)
            {
                case DrawOp.BeginCamera:
                    if (!_targets.TryGetValue(c.Target!, out var rt))
                        _targets[c.Target!] = rt = Raylib.LoadRenderTexture(w, h);
                    Raylib.BeginTextureMode(rt);
                    Raylib.ClearBackground(ToColor(c.Color));
                    var half = c.Params.Z;
                    var hw = half * c.Params.W;
                    // BeginTextureMode has just set a projection in pixels; this replaces it with
                    // the camera's world units until EndTextureMode restores raylib's own.
                    Rlgl.MatrixMode(MatrixMode.Projection);
                    Rlgl.LoadIdentity();
                    Rlgl.Ortho(c.Params.X - hw, c.Params.X + hw, c.Params.Y + half, c.Params.Y - half, 0, 1);
                    Rlgl.MatrixMode(MatrixMode.ModelView);
                    Rlgl.LoadIdentity();
                    // The view is twice the half height tall: a half height of 5 on an 800-pixel
                    // target gives 80 pixels per unit.
                    ppu = h / (2f * half);
                    break;
                case DrawOp.EndCamera:
                    Raylib.EndTextureMode();
                    break;
                case DrawOp.Shape:
                    Shape(in c, ppu);
                    break;
                case DrawOp.ClearImage:
                    break;
                case DrawOp.BeginCanvas:
                    // There is no clear here, so the canvas is drawn over the picture the blit
                    // left in the frame.
                    Raylib.BeginTextureMode(_frame);
                    break;
                case DrawOp.Blit:
                    Raylib.BeginTextureMode(_frame);
                    Raylib.ClearBackground(RColor.Black);
                    // The target must have been drawn by an earlier BeginCamera, or this lookup
                    // throws.
                    var src = _targets[c.Target!];
                    if (c.Resource is Material m)
                    {
                        Raylib.BeginShaderMode(_shader);
                        Raylib.SetShaderValue(_shader, _valueLoc, m.GetFloat("_MaskValue"), ShaderUniformDataType.Float);
                        Raylib.SetShaderValue(_shader, _colorLoc, m.GetColor("_MaskColor").ToVector4(), ShaderUniformDataType.Vec4);
                        // raylib keeps an extra sampler only for the batch being built, so the
                        // mask is set again for each blit, after BeginShaderMode and before the
                        // draw.
                        Raylib.SetShaderValueTexture(_shader, _maskLoc, Upload((Brivolt.Platform.Rendering.Texture)m.GetTexture("_MaskTex")!));
                    }
                    // Render textures are stored bottom row first; the negative source height
                    // turns the picture upright.
                    Raylib.DrawTextureRec(src.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, RColor.White);
                    if (c.Resource is Material)
                        Raylib.EndShaderMode();
                    Raylib.EndTextureMode();
                    ppu = box.Scale;
                    break;
                case DrawOp.Text:
                    var r = c.Params;
                    var s = box.Scale;
                    // Canvas y runs upwards while raylib's runs down from the top, so the text's
                    // top edge is 1280 minus its y and height. With y 100, height 50 and scale
                    // 0.625 it lands at 706.25 pixels.
                    Raylib.DrawTextEx(_font, (string)c.Resource!, new Vector2(r.X * s, (1280 - r.Y - r.W) * s), c.FontSize * s, 0, ToColor(c.Color));
                    break;
                case DrawOp.EndCanvas:
                    Raylib.EndTextureMode();
                    break;
            }
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RColor.Black);
        Raylib.DrawTexturePro(_frame.Texture, new Rectangle(0, 0, w, -h), new Rectangle(box.X, box.Y, w, h), Vector2.Zero, 0, RColor.White);
        // The caller swaps the buffers itself instead of calling EndDrawing, so the queued quad
        // has to be flushed here to be in the picture.
        Rlgl.DrawRenderBatchActive();
    }

    private void Shape(in DrawCommand c, float ppu)
    {
        var m = c.Transform;
        var color = ToColor(c.Color);
        // The longer axis decides the smoothness: axis lengths 2 and 3 at 80 pixels per unit ask
        // for the segments of a 240-pixel radius.
        var scale = FloatMath.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        var segments = ShapeTessellator.Segments(scale * ppu);
        Rlgl.PushMatrix();
        Rlgl.Translatef(m.M31, m.M32, 0);
        // The matrix is split into move, turn and stretch for raylib's stack, which suits
        // transforms without skew or mirroring. M11 = 0 and M12 = 2 give a 90 degree turn and an x
        // scale of 2.
        Rlgl.Rotatef(FloatMath.Atan2(m.M12, m.M11) * 180f / FloatMath.PI, 0, 0, 1);
        Rlgl.Scalef(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length(), 1);
        switch (c.Shape)
        {
            case ShapeKind.Circle:
                Raylib.DrawCircleSector(Vector2.Zero, 1f, 0, 360, segments, color);
                break;
            case ShapeKind.Ring:
                Raylib.DrawRing(Vector2.Zero, c.Params.X, 1f, 0, 360, segments, color);
                break;
            case ShapeKind.RoundedRect:
                // raylib's roundness is the corner radius over half the shorter side, so on this
                // unit square a radius of 0.1 becomes 0.2. Segments are counted per corner, hence
                // a quarter of the full circle's.
                Raylib.DrawRectangleRounded(new Rectangle(0, 0, 1, 1), 2f * FloatMath.Min(c.Params.X, c.Params.Y), segments / 4, color);
                break;
            case ShapeKind.Line:
                Raylib.DrawLineEx(new Vector2(c.Params.X, c.Params.Y), new Vector2(c.Params.Z, c.Params.W), c.FontSize, color);
                break;
            case ShapeKind.Gradient:
                Raylib.DrawRectangleGradientEx(new Rectangle(0, 0, 1, 1), ToColor(c.Color2), color, color, ToColor(c.Color2));
                break;
            case ShapeKind.Polygon:
                var pts = (Vector2[])c.Extra!;
                // raylib fills only convex fans; the star's fan from its centre covers the same area here.
                _points[0] = Vector2.Zero;
                for (var i = 0; i < pts.Length; i++)
                    _points[i + 1] = pts[i];
                // Repeating the first point closes the fan: 10 outline points make 12 vertices and
                // 10 triangles.
                _points[pts.Length + 1] = pts[0];
                fixed (Vector2* p = _points)
                    Raylib.DrawTriangleFan(p, pts.Length + 2, color);
                break;
        }
        Rlgl.PopMatrix();
    }

    private static RColor ToColor(Brivolt.Platform.Color c)
    {
        var r = Rgba.From(c);
        return new RColor(r.R, r.G, r.B, r.A);
    }

    /// <summary>
    /// These are plain GPU handles that the garbage collector does not release. raylib ignores a
    /// render texture whose id is 0, so this also works when Render never ran.
    /// </summary>
    public void Dispose()
    {
        foreach (var rt in _targets.Values)
            Raylib.UnloadRenderTexture(rt);
        foreach (var t in _textures.Values)
            Raylib.UnloadTexture(t);
        Raylib.UnloadRenderTexture(_frame);
        Raylib.UnloadShader(_shader);
        Raylib.UnloadFont(_font);
    }
}
