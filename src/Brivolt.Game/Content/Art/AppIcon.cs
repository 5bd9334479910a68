using System.Globalization;
using System.Numerics;
using System.Text;
using Brivolt.Platform;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Content.Art;

/// <summary>
/// The game's icon: the piece on its track. A rounded tile of the backgrounds' navy-to-violet, the light track
/// crossing it from the lower left to the finish ring at the upper right, and the piece (white, cyan rim, dark edge)
/// at the track's start. One set of shapes in a square from −1 to 1 (y up) gives both the pictures (coverage over a
/// pixel's width, so every size from 16 px up is drawn, not scaled) and the SVG.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop's icon theme holds, in pixels.</summary>
    public static IReadOnlyList<int> Sizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512];

    private const float TileHalf = 0.94f;
    private const float TileRadius = 0.36f;
    private const float TrackHalfWidth = 0.22f;
    private const float RingOuter = 0.2f;
    private const float RingInner = 0.11f;
    private const float PieceEdge = 0.25f;
    private const float PieceRim = 0.2f;
    private const float PieceCore = 0.14f;

    // Where the shapes sit; the shadow falls a little down and right of the track, as the levels' does.
    public static readonly Vector2 TrackStart = new(-0.5f, -0.5f);
    public static readonly Vector2 TrackEnd = new(0.5f, 0.5f);
    private static readonly Vector2 ShadowOffset = new(0.04f, -0.06f);

    private static readonly Color SkyBottom = new(0.055f, 0.063f, 0.19f);
    private static readonly Color SkyTop = new(0.23f, 0.12f, 0.42f);
    private static readonly Color Track = new(0.94f, 0.9f, 0.82f);
    private static readonly Color Shadow = new(0f, 0f, 0.04f, 0.4f);
    private static readonly Color Hole = new(0.04f, 0.06f, 0.16f);
    private static readonly Color Edge = new(0.04f, 0.06f, 0.16f);

    /// <summary>The icon as a square RGBA picture of <paramref name="size"/> pixels.</summary>
    public static Texture Paint(int size)
    {
        var texture = new Texture($"icon_{size}", size, size);
        var px = 2f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Rows run top to bottom; the shapes' y runs up.
                var p = new Vector2((x + 0.5f) * px - 1f, 1f - (y + 0.5f) * px);
                texture.SetPixel(x, y, At(p, px));
            }
        }
        return texture;
    }

    private static Color At(Vector2 p, float px)
    {
        var tile = Coverage(-RoundedSquare(p, TileHalf, TileRadius), px);
        if (tile <= 0f)
            return Color.Clear;
        var c = Color.Lerp(SkyBottom, SkyTop, Math.Clamp((p.Y + 1f) / 2f, 0f, 1f));
        // A soft shadow: its edge spread over a tenth of the icon rather than a pixel.
        var shadow = Coverage(TrackHalfWidth - Segment(p - ShadowOffset, TrackStart, TrackEnd), 0.1f);
        c = Color.Lerp(c, Shadow.WithAlpha(1f), shadow * Shadow.A);
        c = Color.Lerp(c, Track, Coverage(TrackHalfWidth - Segment(p, TrackStart, TrackEnd), px));
        var toRing = Vector2.Distance(p, TrackEnd);
        c = Color.Lerp(c, InterfaceArt.Green, Coverage(RingOuter - toRing, px));
        c = Color.Lerp(c, Hole, Coverage(RingInner - toRing, px));
        var toPiece = Vector2.Distance(p, TrackStart);
        c = Color.Lerp(c, Edge, Coverage(PieceEdge - toPiece, px));
        c = Color.Lerp(c, InterfaceArt.Cyan, Coverage(PieceRim - toPiece, px));
        c = Color.Lerp(c, Color.White, Coverage(PieceCore - toPiece, px));
        return c.WithAlpha(tile);
    }

    /// <summary>The same icon as an SVG document of 512 × 512 units (the shapes' square scaled by <see cref="SvgScale"/>).</summary>
    public static string Svg()
    {
        var svg = new StringBuilder();
        svg.AppendLine("""<svg xmlns="http://www.w3.org/2000/svg" width="512" height="512" viewBox="0 0 512 512">""");
        svg.AppendLine("  <title>Brivolt</title>");
        svg.AppendLine("  <defs>");
        svg.AppendLine($"""    <linearGradient id="sky" x1="0" y1="1" x2="0" y2="0"><stop offset="0" stop-color="{Hex(SkyBottom)}"/><stop offset="1" stop-color="{Hex(SkyTop)}"/></linearGradient>""");
        svg.AppendLine("""    <filter id="soft" x="-0.5" y="-0.5" width="2" height="2"><feGaussianBlur stdDeviation="8"/></filter>""");
        svg.AppendLine("  </defs>");
        svg.AppendLine($"""  <rect x="{X(-TileHalf)}" y="{Y(TileHalf)}" width="{L(2 * TileHalf)}" height="{L(2 * TileHalf)}" rx="{L(TileRadius)}" fill="url(#sky)"/>""");
        svg.AppendLine($"""  <line {Line(TrackStart + ShadowOffset, TrackEnd + ShadowOffset)} stroke="#00000a" stroke-opacity="{N(Shadow.A)}" stroke-width="{L(2 * TrackHalfWidth)}" stroke-linecap="round" filter="url(#soft)"/>""");
        svg.AppendLine($"""  <line {Line(TrackStart, TrackEnd)} stroke="{Hex(Track)}" stroke-width="{L(2 * TrackHalfWidth)}" stroke-linecap="round"/>""");
        svg.AppendLine($"""  <circle {Centre(TrackEnd)} r="{L(RingOuter)}" fill="{Hex(InterfaceArt.Green)}"/>""");
        svg.AppendLine($"""  <circle {Centre(TrackEnd)} r="{L(RingInner)}" fill="{Hex(Hole)}"/>""");
        svg.AppendLine($"""  <circle {Centre(TrackStart)} r="{L(PieceEdge)}" fill="{Hex(Edge)}"/>""");
        svg.AppendLine($"""  <circle {Centre(TrackStart)} r="{L(PieceRim)}" fill="{Hex(InterfaceArt.Cyan)}"/>""");
        svg.AppendLine($"""  <circle {Centre(TrackStart)} r="{L(PieceCore)}" fill="#ffffff"/>""");
        svg.AppendLine("</svg>");
        return svg.ToString();
    }

    /// <summary>SVG units per unit of the shapes' square; whole-pixel sized, which every renderer draws well.</summary>
    public const float SvgScale = 256f;

    private static string Line(Vector2 a, Vector2 b) => $"""x1="{X(a.X)}" y1="{Y(a.Y)}" x2="{X(b.X)}" y2="{Y(b.Y)}" """.TrimEnd();

    private static string Centre(Vector2 c) => $"""cx="{X(c.X)}" cy="{Y(c.Y)}" """.TrimEnd();

    // The shapes' square is −1 to 1 with y up; SVG's runs 0 to 512 with y down.
    private static string X(float x) => N((x + 1f) * SvgScale);

    private static string Y(float y) => N((1f - y) * SvgScale);

    private static string L(float length) => N(length * SvgScale);

    private static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Hex(Color c) =>
        $"#{Byte(c.R):x2}{Byte(c.G):x2}{Byte(c.B):x2}";

    private static int Byte(float v) => Math.Clamp((int)FloatMath.Round(v * 255f), 0, 255);

    private static float RoundedSquare(Vector2 p, float half, float radius)
    {
        var q = new Vector2(FloatMath.Abs(p.X), FloatMath.Abs(p.Y)) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + FloatMath.Min(FloatMath.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // How much of a pixel lies inside an edge at signed distance d (positive inside).
    private static float Coverage(float d, float px) => Math.Clamp(d / px + 0.5f, 0f, 1f);
}
