using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;
using Raylib_cs;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Replays the engine's <see cref="DrawList"/> through rlgl straight into the window: the frame is the window's
/// back buffer inside the letterbox (black around it), cameras whose picture reaches the frame by a plain copy draw
/// into it directly, a camera with an image effect draws into its own render texture that the effect's blit reads,
/// and canvases draw in logical pixels over it all. So a frame without effects costs one pass over its pixels, as
/// a game drawing with raylib directly would. Every picture is rendered at the frame's real pixel size, so a
/// high-DPI window gets a sharp picture. Steady frames allocate nothing: textures are uploaded once per version,
/// programs compiled once per keyword set, text laid out once per label.
/// </summary>
internal sealed unsafe partial class DrawListRenderer : IDisposable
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
    private (int X, int Y, int Width, int Height) _viewport;
    private (int X, int Y, int Width, int Height) _scissor;
    private float _pixelsPerUnit = 1f;
    private long _frame;

    // The first camera's still run of commands, held as a picture of its own (see StillLayer).
    private readonly StillLayer _still = new();
    private RenderImage _stillPicture = new("still layer", 0, 0);
    private bool _cameraPlanned;
    private bool _stillUpright;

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

    /// <summary>Whether pictures marked <see cref="Brivolt.Platform.Rendering.Texture.GpuOnly"/> keep their pixels after their upload (see <see cref="GpuResources.KeepPixels"/>).</summary>
    public bool KeepPixels
    {
        get => _gpu.KeepPixels;
        set => _gpu.KeepPixels = value;
    }

    /// <summary>The GPU copies of pictures held now, as (render textures, uploaded textures).</summary>
    public (int Targets, int Textures) HeldOnGpu => (_gpu.TargetCount, _gpu.TextureCount);

    /// <summary>
    /// Draws <paramref name="list"/> into the window's back buffer of <paramref name="windowWidth"/> ×
    /// <paramref name="windowHeight"/> pixels: the picture inside <paramref name="box"/>, moved by
    /// <paramref name="offset"/> pixels (a shake), black around it. The caller swaps the buffers.
    /// </summary>
    public void Render(DrawList list, Letterbox box, int windowWidth, int windowHeight, Vector2 offset)
    {
        _frame++;
        _gpu.Sweep();
        FrameWidth = Math.Max((int)box.Width, 1);
        FrameHeight = Math.Max((int)box.Height, 1);
        PlacePicture(box, windowWidth, windowHeight, offset);
        if (_white == 0)
        {
            _white = Rlgl.GetTextureIdDefault();
            // Mirrored sprites (negative scale) turn their triangles round; nothing here is one-sided.
            Rlgl.DisableBackfaceCulling();
        }
        UseStraightAlphaOver();
        _fonts.Prepare(FrameHeight / LogicalSize.Y);
        var commands = list.Commands;
        FindDirectCameras(commands);
        _cameraPlanned = false;

        // The bars: the whole window black, before the picture's own clear inside the box.
        _bound = null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        BindTarget(RenderImage.Frame);
        CanvasProjection();

        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Op)
            {
                case DrawOp.BeginCamera:
                    i += BeginCamera(commands, i);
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
                    if (!_allDirect && !_skippedCopies.Contains(i))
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
                        Rlgl.DrawRenderBatchActive();
                        Raylib.ClearBackground(ToRaylib(c.Color));
                        CanvasProjection();
                    }
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (_bound is not null && !ReferenceEquals(_bound, RenderImage.Frame))
            Raylib.EndTextureMode();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        _bound = null;
        _text.Trim(_frame);
    }

    /// <summary>
    /// Draws <paramref name="list"/> the ways the frames to come draw its pictures, and throws the drawing away: as
    /// it stands (the cameras' pictures through their effects), then with every camera and canvas drawn straight
    /// into the frame, as once the effects are over; then the window's back buffer is black again. A software
    /// driver builds code for each kind of drawing (the program, blending, the picture's format and filter, the
    /// target's format) the first time it meets it, and textures, font atlases and text layouts are made on first
    /// use: all of that is done here, so the frames that show the list do none of it.
    /// </summary>
    public void DrawAhead(DrawList list, Letterbox box, int windowWidth, int windowHeight)
    {
        _drawingAhead = true;
        try
        {
            Render(list, box, windowWidth, windowHeight, default);
            _allDirect = true;
            Render(list, box, windowWidth, windowHeight, default);
        }
        finally
        {
            _allDirect = false;
            _drawingAhead = false;
            // A drawing that stopped halfway must not leave its render texture bound for the frames to come.
            if (_bound is not null && !ReferenceEquals(_bound, RenderImage.Frame))
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.EndTextureMode();
            }
            _bound = null;
        }
        // The still picture drawn ahead was drawn from a list no frame shows: its frame-sized texture goes at the
        // next frame's sweep rather than wait out the idle time (a first scene without a camera never needs it).
        _still.Forget();
        _stillPicture.Release();
        _stillPicture = new RenderImage("still layer", 0, 0);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
    }

    // While drawing ahead: every picture goes straight into the frame, and the effects' passes are left out.
    private bool _allDirect;
    private bool _drawingAhead;

    /// <summary>The picture's place in the window in GL's terms (origin bottom-left), and the part of it inside the window.</summary>
    private void PlacePicture(Letterbox box, int windowWidth, int windowHeight, Vector2 offset)
    {
        var x = (int)FloatMath.Round(box.X + offset.X);
        var top = (int)FloatMath.Round(box.Y + offset.Y);
        var y = windowHeight - top - FrameHeight;
        _viewport = (x, y, FrameWidth, FrameHeight);
        int x0 = Math.Max(x, 0), y0 = Math.Max(y, 0);
        int x1 = Math.Min(x + FrameWidth, windowWidth), y1 = Math.Min(y + FrameHeight, windowHeight);
        _scissor = (x0, y0, Math.Max(x1 - x0, 0), Math.Max(y1 - y0, 0));
    }

    /// <summary>
    /// Starts a camera's picture: cleared to its colour, or, for the frame's first camera, the still run of
    /// commands after its start copied from the picture that holds them (drawn into it first when that is new).
    /// Returns how many commands after the start are done with.
    /// </summary>
    private int BeginCamera(ReadOnlySpan<DrawCommand> commands, int begin)
    {
        ref readonly var c = ref commands[begin];
        if (c.Target is null)
            return 0;
        var still = 0;
        var draw = false;
        if (!_cameraPlanned)
        {
            _cameraPlanned = true;
            // Only a held picture is kept from the idle sweep: one not used for a while goes like any other.
            var kept = (_still.Held > 0 ? _gpu.Kept(_stillPicture) : _gpu.TextureOf(_stillPicture)).Id != 0;
            // Drawn the same way up as the camera's own picture, so every edge lands on the same pixels.
            _stillUpright = _allDirect || _directCameras.Contains(c.Target);
            still = _still.Plan(commands, begin, (FrameWidth, FrameHeight, _stillUpright), kept, out draw);
            if (_drawingAhead && still == 0 && StillLayer.Run(commands, begin) is var run and >= StillLayer.MinCommands)
            {
                // Drawn ahead, the held picture is drawn and copied whatever the list, as the frames that hold it will.
                still = run;
                draw = true;
            }
        }
        if (draw)
        {
            BindTarget(_stillPicture);
            Rlgl.DrawRenderBatchActive();
            Raylib.ClearBackground(ToRaylib(c.Color));
            CameraProjection(in c);
            for (var k = begin + 1; k <= begin + still; k++)
            {
                if (commands[k].Op == DrawOp.Sprite)
                    Sprite(in commands[k]);
                else
                    Shape(in commands[k]);
            }
            // Copied pixel for pixel: a nearest-pixel read gives the same picture as a smooth one and costs the
            // software rasteriser far less over the whole frame.
            Raylib.SetTextureFilter(_gpu.TextureOf(_stillPicture), TextureFilter.Point);
        }
        BindTarget(c.Target);
        // A camera drawn into the frame clears it in place: what is queued for it goes first.
        Rlgl.DrawRenderBatchActive();
        if (still > 0)
        {
            // The held picture covers the whole camera picture, clear colour included.
            CanvasProjection();
            CopyWhole(_gpu.TextureOf(_stillPicture).Id, upright: _stillUpright);
        }
        else
            Raylib.ClearBackground(ToRaylib(c.Color));
        CameraProjection(in c);
        return still;
    }

    private void CameraProjection(in DrawCommand c)
    {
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

    /// <summary>
    /// Points drawing at <paramref name="image"/>: the frame (the letterbox in the window's back buffer), or a
    /// render texture. A camera picture that goes straight to the frame this frame is the frame.
    /// </summary>
    private void BindTarget(RenderImage image)
    {
        if ((_allDirect && !ReferenceEquals(image, _stillPicture)) || _directCameras.Contains(image))
            image = RenderImage.Frame;
        if (ReferenceEquals(_bound, image))
            return;
        Rlgl.DrawRenderBatchActive();
        if (ReferenceEquals(image, RenderImage.Frame))
        {
            if (_bound is not null)
                Raylib.EndTextureMode();
            Rlgl.Viewport(_viewport.X, _viewport.Y, _viewport.Width, _viewport.Height);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(_scissor.X, _scissor.Y, _scissor.Width, _scissor.Height);
        }
        else
        {
            Rlgl.DisableScissorTest();
            // Flushes what was drawn into the previous target and points the viewport at this one.
            Raylib.BeginTextureMode(_gpu.Target(image, FrameWidth, FrameHeight));
        }
        _bound = image;
    }

    /// <summary>
    /// An orthographic view of x in [left, right] and y in [bottom, top] (y up). In a render texture the top is at
    /// the framebuffer's first row, so a rendered picture's first row is its top like an uploaded texture's; in the
    /// window it is at the top of the screen.
    /// </summary>
    private void SetProjection(double left, double right, double bottom, double top)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        if (ReferenceEquals(_bound, RenderImage.Frame) || (_stillUpright && ReferenceEquals(_bound, _stillPicture)))
            Rlgl.Ortho(left, right, bottom, top, 0, 1);
        else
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
