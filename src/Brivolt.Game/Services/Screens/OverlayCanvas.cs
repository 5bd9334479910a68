using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Services.Screens;

/// <summary>
/// Drawing for the service screens in the game's look, in canvas pixels of the 800 × 1280 design picture (origin
/// bottom-left, y up) fitted to the screen the way the interface canvases are: the longer side gets more canvas
/// pixels, and the design picture sits centred on it. Nothing here allocates.
/// </summary>
public readonly struct OverlayCanvas
{
    public static readonly Color Navy = Hex("#141640");
    public static readonly Color Violet = Hex("#3A1F6B");
    public static readonly Color Ink = Hex("#1B1D3A");
    public static readonly Color OffWhite = Hex("#F4EFE6");
    public static readonly Color Muted = Hex("#9AA3D6");
    public static readonly Color Cyan = Hex("#4FE3F0");
    public static readonly Color Green = Hex("#38D98A");
    public static readonly Color Crimson = Hex("#E0344B");
    public static readonly Color PanelEdge = Hex("#4A3F8E");
    public static readonly Color PanelFace = Hex("#1F1B47");
    public static readonly Color Body = Hex("#C8C3EA");
    public static readonly Color Rule = Hex("#3DE08F");
    public static readonly Color Secondary = Hex("#2E3170");

    private readonly DrawList _draw;

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    public OverlayCanvas(GameEngine engine, DrawList draw)
    {
        _draw = draw;
        Scale = Canvas.ScaleFor(Canvas.DefaultReferenceSize, engine.ScreenSize);
        Size = Scale > 0 ? engine.ScreenSize / Scale : Canvas.DefaultReferenceSize;
        Left = (Size.X - Canvas.DefaultReferenceSize.X) * 0.5f;
        Bottom = (Size.Y - Canvas.DefaultReferenceSize.Y) * 0.5f;
    }

    /// <summary>Screen pixels per canvas pixel.</summary>
    public float Scale { get; }

    /// <summary>The whole screen in canvas pixels.</summary>
    public Vector2 Size { get; }

    /// <summary>Where the design picture's left and bottom edges sit on the canvas.</summary>
    public float Left { get; }

    public float Bottom { get; }

    /// <summary>A rectangle of the design picture (x, y from its bottom-left corner) on the canvas.</summary>
    public Vector4 Design(float x, float y, float width, float height) => new(Left + x, Bottom + y, width, height);

    /// <summary>A screen point (logical pixels) in canvas pixels.</summary>
    public static Vector2 ToCanvas(GameEngine engine, Vector2 screen)
    {
        var scale = Canvas.ScaleFor(Canvas.DefaultReferenceSize, engine.ScreenSize);
        return scale > 0 ? screen / scale : Vector2.Zero;
    }

    public static bool Contains(Vector4 rect, Vector2 point) =>
        point.X >= rect.X && point.X <= rect.X + rect.Z && point.Y >= rect.Y && point.Y <= rect.Y + rect.W;

    public void Fill(Vector4 rect, Color color, float radius = 0f)
    {
        ref var c = ref _draw.Shape(ShapeKind.RoundedRect, ToScreen(rect), color);
        var r = Math.Clamp(radius, 0f, FloatMath.Min(rect.Z, rect.W) * 0.5f);
        c.Params = new Vector4(rect.Z > 0 ? r / rect.Z : 0f, rect.W > 0 ? r / rect.W : 0f, 0f, 0f);
    }

    public void Gradient(Vector4 rect, Color bottom, Color top)
    {
        ref var c = ref _draw.Shape(ShapeKind.Gradient, ToScreen(rect), bottom);
        c.Color2 = top;
    }

    public void Circle(Vector2 centre, float radius, Color color) =>
        _draw.Shape(ShapeKind.Circle, Matrix3x2.CreateScale(radius) * Matrix3x2.CreateTranslation(centre) * Matrix3x2.CreateScale(Scale), color);

    /// <summary>A ring from <paramref name="inner"/> to <paramref name="radius"/>.</summary>
    public void Ring(Vector2 centre, float radius, float inner, Color color)
    {
        ref var c = ref _draw.Shape(ShapeKind.Ring,
            Matrix3x2.CreateScale(radius) * Matrix3x2.CreateTranslation(centre) * Matrix3x2.CreateScale(Scale), color);
        c.Params = new Vector4(radius > 0 ? inner / radius : 0f, 0f, 0f, 0f);
    }

    public void Line(Vector2 from, Vector2 to, float width, Color color)
    {
        ref var c = ref _draw.Shape(ShapeKind.Line, Matrix3x2.CreateScale(Scale), color);
        c.Params = new Vector4(from, to.X, to.Y);
        c.FontSize = width;
    }

    public void Text(string text, Vector4 rect, float size, Color color, bool bold = false,
        TextAlignment alignment = TextAlignment.Center) =>
        _draw.Text(text, bold ? Font.BoldFace : Font.Regular, size * Scale, color, rect * Scale, alignment, true);

    /// <summary>The 0.65 black backdrop over the whole screen.</summary>
    public void Backdrop(float alpha = 0.65f) => Fill(new Vector4(0, 0, Size.X, Size.Y), new Color(0, 0, 0, alpha));

    /// <summary>
    /// A dialog panel as the game's dialog prefab draws it: a violet edge round a deep navy face (radius 24), the
    /// cream title <paramref name="titleDrop"/> pixels below its top (52, as the prefab's) and the green rule under
    /// the title.
    /// </summary>
    public void Panel(Vector4 rect, string title, float titleDrop = 52)
    {
        Fill(rect, PanelEdge, 24);
        Fill(new Vector4(rect.X + 3, rect.Y + 3, rect.Z - 6, rect.W - 6), PanelFace, 21);
        var top = rect.Y + rect.W + 52 - titleDrop;
        Text(title, new Vector4(rect.X + 40, top - 148, rect.Z - 80, 96), 64, OffWhite, bold: true);
        Fill(new Vector4(rect.X + rect.Z * 0.5f - 60, top - 175, 120, 6), Rule, 3);
    }

    /// <summary>A pill button as the prefab's: <paramref name="primary"/> ones cream with a navy label, others navy with a light one.</summary>
    public void Button(Vector4 rect, string label, bool primary)
    {
        Fill(rect, primary ? OffWhite : Secondary, rect.W * 0.5f);
        Text(label, rect, 40, primary ? Ink : OffWhite, bold: true);
    }

    /// <summary>The account mark of the sign-in question: a person's head and shoulders on a violet disc.</summary>
    public void Account(Vector2 centre, float radius)
    {
        Circle(centre, radius, PanelEdge);
        Circle(centre + new Vector2(0, radius * 0.22f), radius * 0.3f, OffWhite);
        var shoulders = new Vector4(centre.X - radius * 0.52f, centre.Y - radius * 0.62f, radius * 1.04f, radius * 0.58f);
        Fill(shoulders, OffWhite, radius * 0.29f);
    }

    /// <summary>The game's piece: white with a cyan rim.</summary>
    public void Piece(Vector2 centre, float radius)
    {
        Circle(centre, radius, Cyan);
        Circle(centre, radius * 0.72f, Color.White);
    }

    /// <summary>The finish: a green ring with a soft glow.</summary>
    public void Finish(Vector2 centre, float radius)
    {
        Circle(centre, radius * 1.6f, new Color(Green.R, Green.G, Green.B, 0.18f));
        Ring(centre, radius, radius * 0.7f, Green);
    }

    private Matrix3x2 ToScreen(Vector4 rect) =>
        Matrix3x2.CreateScale(rect.Z, rect.W) * Matrix3x2.CreateTranslation(rect.X, rect.Y) * Matrix3x2.CreateScale(Scale);
}
