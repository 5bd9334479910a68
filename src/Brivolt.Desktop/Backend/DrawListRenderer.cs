using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;
using Raylib_cs;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Replays the engine's <see cref="DrawList"/> through rlgl: each camera draws the world into its own render
/// texture, blits copy or filter those pictures into the frame, canvases draw in logical pixels over it, and
/// <see cref="Present"/> puts the frame into the window, letterboxed. Every picture is rendered at the frame's
/// real pixel size, so a high-DPI window gets a sharp picture. Steady frames allocate nothing: textures are
/// uploaded once per version, programs compiled once per keyword set, text laid out once per label.
/// </summary>
public sealed unsafe partial class DrawListRenderer : IDisposable
{
    private const int Quads = 0x0007;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly GpuResources _gpu = new();
    private readonly ShaderPrograms _programs;
    private readonly FontLibrary _fonts;
    private readonly ShapeTessellator _tessellator = new();
    private readonly ShapeBuffer _shape = new();
    private uint _white;
    private RenderImage? _bound;
    private float _pixelsPerUnit = 1f;
    private long _frame;

    public DrawListRenderer(Log log, ShaderPrograms programs)
    {
        _programs = programs;
        _fonts = new FontLibrary(log);
        _text = new TextCache();
    }

    /// <summary>Width of the frame picture in real pixels.</summary>
    public int FrameWidth { get; private set; }

    public int FrameHeight { get; private set; }

    /// <summary>Logical size of the picture (the design's 800 × 1280).</summary>
    public Vector2 LogicalSize { get; set; } = Letterbox.DesignSize;

    public FontLibrary Fonts => _fonts;

    /// <summary>Draws <paramref name="list"/> into the frame picture of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Render(DrawList list, int width, int height)
    {
        _frame++;
        FrameWidth = Math.Max(width, 1);
        FrameHeight = Math.Max(height, 1);
        if (_white == 0)
        {
            _white = Rlgl.GetTextureIdDefault();
            // Mirrored sprites (negative scale) turn their triangles round; nothing here is one-sided.
            Rlgl.DisableBackfaceCulling();
        }
        UseStraightAlphaOver();

        BindTarget(RenderImage.Frame);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        CanvasProjection();

        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Op)
            {
                case DrawOp.BeginCamera:
                    BeginCamera(in c);
                    break;
                case DrawOp.EndCamera:
                    BindTarget(RenderImage.Frame);
                    CanvasProjection();
                    break;
                case DrawOp.Sprite:
                    Sprite(in c);
                    break;
                case DrawOp.Shape:
                    Shape(in c);
                    break;
                case DrawOp.Blit:
                    Blit(in c);
                    break;
                case DrawOp.BeginCanvas:
                    BindTarget(c.Target ?? RenderImage.Frame);
                    CanvasProjection();
                    break;
                case DrawOp.Text:
                    Text(in c);
                    break;
                case DrawOp.EndCanvas:
                    break;
                case DrawOp.ClearImage:
                    if (c.Target is not null)
                    {
                        BindTarget(c.Target);
                        Raylib.ClearBackground(ToRaylib(c.Color));
                        CanvasProjection();
                    }
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        _bound = null;
        _text.Trim(_frame);
    }

    /// <summary>The frame picture of the last <see cref="Render"/>; its first row is the picture's top.</summary>
    public Texture2D FrameTexture => _gpu.TextureOf(RenderImage.Frame);

    /// <summary>
    /// Draws the frame into the window's back buffer of <paramref name="windowWidth"/> × <paramref name="windowHeight"/>
    /// pixels inside <paramref name="box"/>, moved by <paramref name="offset"/> pixels (a shake), black around it.
    /// </summary>
    public void Present(Letterbox box, int windowWidth, int windowHeight, Vector2 offset)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, windowWidth, windowHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        var x0 = box.X + offset.X;
        var y0 = box.Y + offset.Y;
        var x1 = x0 + box.Width;
        var y1 = y0 + box.Height;
        Rlgl.DisableColorBlend();
        // Window coordinates here run y down, so the picture's first row (texture v = 0) goes on top.
        Rlgl.SetTexture(FrameTexture.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void BeginCamera(in DrawCommand c)
    {
        if (c.Target is null)
            return;
        BindTarget(c.Target);
        Raylib.ClearBackground(ToRaylib(c.Color));
        var centre = new Vector2(c.Params.X, c.Params.Y);
        var half = c.Params.Z;
        var halfWidth = half * c.Params.W;
        SetProjection(centre.X - halfWidth, centre.X + halfWidth, centre.Y - half, centre.Y + half);
        _pixelsPerUnit = half > 0f ? FrameHeight / (2f * half) : 1f;
    }

    private void CanvasProjection()
    {
        SetProjection(0, LogicalSize.X, 0, LogicalSize.Y);
        _pixelsPerUnit = FrameHeight / LogicalSize.Y;
    }

    private void BindTarget(RenderImage image)
    {
        if (ReferenceEquals(_bound, image))
            return;
        var rt = _gpu.Target(image, FrameWidth, FrameHeight);
        // Flushes what was drawn into the previous target and points the viewport at this one.
        Raylib.BeginTextureMode(rt);
        _bound = image;
    }

    /// <summary>
    /// An orthographic view of x in [left, right] and y in [bottom, top] (y up), with the top at the framebuffer's
    /// first row, so a rendered picture's first row is its top like an uploaded texture's.
    /// </summary>
    private static void SetProjection(double left, double right, double bottom, double top)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(left, right, top, bottom, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Colour blends over as usual; alpha accumulates as coverage, so a picture's alpha stays meaningful for effects.</summary>
    private static void UseStraightAlphaOver()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    private static Raylib_cs.Color ToRaylib(Brivolt.Platform.Color c)
    {
        var r = Rgba.From(c);
        return new Raylib_cs.Color(r.R, r.G, r.B, r.A);
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _gpu.Dispose();
    }
}
