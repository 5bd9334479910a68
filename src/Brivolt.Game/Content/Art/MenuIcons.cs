/*
 * Create picks a distance function for an icon's path and hands it to Paint, which calls it once
 * per pixel of a new texture and stores the result as alpha. The functions return a negative value
 * inside the shape and a positive one outside. Icons are put together from Box, Capsule, Star and
 * plain circles: the minimum of two distances joins shapes, the maximum with a negated distance
 * cuts one out, and the absolute value less a half-width turns an edge into an outline. The veil
 * has no shape and goes through Fill. Nothing is cached here, so each call to Create paints again.
 */
using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Content.Art;

/// <summary>
/// The menu's icons drawn by code, white on clear so a button's image tints them: each is a distance field in
/// a square from −1 to 1 (y up), turned into coverage over one pixel's width so its edges stay clean at any size.
/// Beside them, the help picture's veil: the dialogs' black backdrop, which a white tint shows as it is and a
/// fading tint fades.
/// </summary>
public static class MenuIcons
{
    /// <summary>
    /// Create cuts this prefix off to name an icon's texture, so the icon paths must start with it.
    /// </summary>
    public const string Folder = "textures/ui/icons/";
    public const string Settings = Folder + "settings";
    public const string Help = Folder + "help";
    public const string Leaderboard = Folder + "leaderboard";
    public const string Achievement = Folder + "achievement";
    public const string Share = Folder + "share";
    public const string Rate = Folder + "rate";
    public const string FeedBack = Folder + "feedback";
    public const string Quit = Folder + "quit";
    public const string Lock = Folder + "lock";
    public const string Free = Folder + "free";
    public const string Play = Folder + "play";
    public const string Veil = "textures/ui/veil";

    /// <summary>The alpha of the veil's picture: every dialog's backdrop, so the help dims the menu as the dialogs do.</summary>
    public const float DialogBackdropAlpha = 0.65f;

    private const int Size = 128;
    private const float Tau = (float)Math.Tau;

    /// <summary>
    /// A path added here also needs an arm in Create's switch, or creating it throws.
    /// </summary>
    public static IReadOnlyList<string> Paths { get; } =
        [Settings, Help, Leaderboard, Achievement, Share, Rate, FeedBack, Quit, Lock, Free, Play, Veil];

    public static Sprite Create(string path)
    {
        if (path == Veil)
            return new Sprite(Fill("veil", new Color(0f, 0f, 0f, DialogBackdropAlpha)), path);
        // An unknown path throws here, before any texture is made. Subtracting an offset from p
        // moves a shape the same way as the offset, so Play sits 0.08 right of the centre.
        Func<Vector2, float> shape = path switch
        {
            Settings => Gear,
            Help => Question,
            Leaderboard => Podium,
            Achievement => Medal,
            Share => ShareGraph,
            Rate => p => Star(p, 0.86f, 0.4f),
            FeedBack => Envelope,
            Quit => Power,
            Lock => Padlock,
            Free => Infinity,
            Play => p => Triangle(p - new Vector2(0.08f, 0f), 0.62f),
            _ => throw new ArgumentException($"no menu icon is called '{path}'", nameof(path)),
        };
        return new Sprite(Paint(path[Folder.Length..], shape), path);
    }

    private static float Gear(Vector2 p)
    {
        var angle = FloatMath.Atan2(p.Y, p.X);
        // The cosine peaks eight times a turn, giving eight teeth. Gain and clamp flatten the wave
        // into tops at radius 0.86 and valleys at 0.66, with short slopes between.
        var tooth = Math.Clamp(FloatMath.Cos(angle * 8f) * 2.2f + 0.4f, 0f, 1f);
        var outer = p.Length() - (0.66f + 0.2f * tooth);
        return FloatMath.Max(outer, -(p.Length() - 0.3f));
    }

    private static float Question(Vector2 p)
    {
        // The hook: an arc of a ring from the upper left, over the top, down into the stem.
        var centre = new Vector2(0f, 0.3f);
        var d = p - centre;
        var angle = FloatMath.Atan2(d.Y, d.X);
        // Atan2 jumps from π to −π at the left, so the kept arc takes two tests; only the lower
        // left, from −2.6 to −1.2 radians, is left out. There float.MaxValue lets the other parts
        // win the minimum.
        var onArc = angle > -1.2f || angle < -2.6f;
        var arc = onArc ? FloatMath.Abs(d.Length() - 0.38f) - 0.12f : float.MaxValue;
        // The point where the arc ends, on the ring's middle line, about (0.14, −0.05). The stem
        // has the arc's half-width of 0.12, so the two join without a step.
        var stemTop = centre + new Vector2(FloatMath.Cos(-1.2f), FloatMath.Sin(-1.2f)) * 0.38f;
        var stem = Capsule(p, stemTop, new Vector2(0f, -0.28f), 0.12f);
        var dot = (p - new Vector2(0f, -0.68f)).Length() - 0.15f;
        return FloatMath.Min(FloatMath.Min(arc, stem), dot);
    }

    private static float Podium(Vector2 p)
    {
        // Centre height less half-height is −0.76 for all three blocks, so they stand on one line;
        // change both numbers together.
        var left = Box(p - new Vector2(-0.56f, -0.42f), new Vector2(0.22f, 0.34f), 0.06f);
        var middle = Box(p - new Vector2(0f, -0.2f), new Vector2(0.22f, 0.56f), 0.06f);
        var right = Box(p - new Vector2(0.56f, -0.52f), new Vector2(0.22f, 0.24f), 0.06f);
        var star = Star(p - new Vector2(0f, 0.6f), 0.26f, 0.11f);
        return FloatMath.Min(FloatMath.Min(left, middle), FloatMath.Min(right, star));
    }

    private static float Medal(Vector2 p)
    {
        var disc = (p - new Vector2(0f, -0.28f)).Length() - 0.5f;
        var star = Star(p - new Vector2(0f, -0.28f), 0.3f, 0.13f);
        var ribbonLeft = Capsule(p, new Vector2(-0.38f, 0.82f), new Vector2(-0.12f, 0.22f), 0.13f);
        var ribbonRight = Capsule(p, new Vector2(0.38f, 0.82f), new Vector2(0.12f, 0.22f), 0.13f);
        // The star becomes a hole in the disc, and the ribbons are joined after the cut.
        var body = FloatMath.Max(disc, -star);
        return FloatMath.Min(body, FloatMath.Min(ribbonLeft, ribbonRight));
    }

    private static float ShareGraph(Vector2 p)
    {
        var a = new Vector2(0.5f, 0.55f);
        var b = new Vector2(-0.5f, 0f);
        var c = new Vector2(0.5f, -0.55f);
        var dots = FloatMath.Min(FloatMath.Min((p - a).Length(), (p - b).Length()), (p - c).Length()) - 0.24f;
        var lines = FloatMath.Min(Capsule(p, a, b, 0.08f), Capsule(p, b, c, 0.08f));
        return FloatMath.Min(dots, lines);
    }

    private static float Envelope(Vector2 p)
    {
        // The outline is 0.14 wide and centred on the box's edge, so the frame reaches 0.07 beyond
        // the box's half-size.
        var frame = FloatMath.Abs(Box(p, new Vector2(0.8f, 0.56f), 0.1f)) - 0.07f;
        var fold = FloatMath.Min(Capsule(p, new Vector2(-0.7f, 0.44f), new Vector2(0f, -0.08f), 0.07f),
            Capsule(p, new Vector2(0.7f, 0.44f), new Vector2(0f, -0.08f), 0.07f));
        return FloatMath.Min(frame, fold);
    }

    private static float Power(Vector2 p)
    {
        var ring = FloatMath.Abs(p.Length() - 0.6f) - 0.11f;
        // The ring opens at the top where the bar stands.
        var gap = FloatMath.Atan2(p.X, p.Y);
        // Pushes the ring's distance to at least 0.02, more than half a pixel (about 0.008), so
        // coverage there is zero.
        if (FloatMath.Abs(gap) < 0.55f && p.Y > 0f)
            ring = FloatMath.Max(ring, 0.02f);
        var bar = Capsule(p, new Vector2(0f, 0.1f), new Vector2(0f, 0.82f), 0.11f);
        return FloatMath.Min(ring, bar);
    }

    private static float Padlock(Vector2 p)
    {
        var body = Box(p - new Vector2(0f, -0.3f), new Vector2(0.62f, 0.48f), 0.12f);
        var shackle = FloatMath.Abs((p - new Vector2(0f, 0.22f)).Length() - 0.36f) - 0.1f;
        // Clears the ring's lower middle. The shackle is joined after the keyhole is cut, so
        // without this the bottom of the ring would fill part of the keyhole again.
        if (p.Y < 0.22f)
            shackle = FloatMath.Max(shackle, FloatMath.Abs(p.X) < 0.26f ? 1f : shackle);
        var keyhole = FloatMath.Min((p - new Vector2(0f, -0.22f)).Length() - 0.12f,
            Box(p - new Vector2(0f, -0.42f), new Vector2(0.05f, 0.16f), 0.02f));
        return FloatMath.Min(FloatMath.Max(body, -keyhole), shackle);
    }

    private static float Infinity(Vector2 p)
    {
        // Each ring reaches 0.4 from its centre at ±0.38, so the two overlap by 0.04 in the middle
        // and read as one figure.
        var left = FloatMath.Abs((p - new Vector2(-0.38f, 0f)).Length() - 0.3f) - 0.1f;
        var right = FloatMath.Abs((p - new Vector2(0.38f, 0f)).Length() - 0.3f) - 0.1f;
        return FloatMath.Min(left, right);
    }

    private static float Triangle(Vector2 p, float r)
    {
        // An equilateral triangle pointing right, its corners rounded a little.
        var d = float.MinValue;
        for (var k = 0; k < 3; k++)
        {
            var a = k * Tau / 3f;
            // Outward normals of the three sides: left, lower right and upper right. The largest
            // of the three distances is negative only within all of them.
            var n = new Vector2(-FloatMath.Cos(a), -FloatMath.Sin(a));
            d = FloatMath.Max(d, Vector2.Dot(p, n) - r * 0.5f);
        }
        // Moves each side inwards by 0.04: with r = 0.62 they lie 0.27 from the centre instead of
        // 0.31.
        return d + 0.04f;
    }

    private static float Star(Vector2 p, float outer, float inner)
    {
        // Distance to a five-pointed star, one point up: the nearest edge of its repeating wedge.
        var angle = FloatMath.Atan2(p.X, p.Y);
        var wedge = Tau / 5f;
        // Folds the angle, measured from straight up, into the nearest point's wedge, −36° to 36°;
        // 80° becomes 8°. The absolute value below mirrors the halves, so one edge from tip to
        // valley stands for all ten.
        var a = angle - wedge * FloatMath.Round(angle / wedge);
        var q = new Vector2(FloatMath.Sin(FloatMath.Abs(a)), FloatMath.Cos(a)) * p.Length();
        var tip = new Vector2(0f, outer);
        var valley = new Vector2(FloatMath.Sin(wedge / 2f), FloatMath.Cos(wedge / 2f)) * inner;
        var edge = valley - tip;
        var t = Math.Clamp(Vector2.Dot(q - tip, edge) / edge.LengthSquared(), 0f, 1f);
        var dist = (q - (tip + edge * t)).Length();
        // The sign of the cross product tells the side of the edge; the star's centre gives a
        // negative value, which is inside.
        var inside = edge.X * (q.Y - tip.Y) - edge.Y * (q.X - tip.X) < 0f;
        return inside ? -dist : dist;
    }

    private static float Box(Vector2 p, Vector2 half, float radius)
    {
        // half includes the rounded corners: the box is shrunk by radius and grown back at the
        // end. At the centre of a 0.22 by 0.34 box with radius 0.06, q is (−0.16, −0.28) and the
        // result −0.22, the distance to the nearest side.
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + FloatMath.Min(FloatMath.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        // Clamping t to the segment gives the round ends. The points a and b must differ, since
        // the squared length divides.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - (a + ab * t)).Length() - radius;
    }

    private static Texture Fill(string name, Color color)
    {
        // One flat colour looks the same at any scale, so a few pixels are enough.
        var texture = new Texture(name, 4, 4);
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                texture.SetPixel(x, y, color);
        return texture;
    }

    private static Texture Paint(string name, Func<Vector2, float> distance)
    {
        var texture = new Texture("icon_" + name, Size, Size);
        var px = 2f / Size;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Rows run top to bottom; the shapes are drawn y up.
                var p = new Vector2((x + 0.5f) * px - 1f, 1f - (y + 0.5f) * px);
                // An edge through the pixel's centre gives 0.5, and half a pixel further in or out
                // gives 1 or 0. Distances therefore only need to be accurate close to an edge.
                var coverage = Math.Clamp(0.5f - distance(p) / px, 0f, 1f);
                texture.SetPixel(x, y, Color.White.WithAlpha(coverage));
            }
        }
        return texture;
    }
}
