using System.Numerics;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Where the design picture sits inside the window: the largest rectangle of the design's aspect that fits,
/// centred, with bars on the two other sides. Window pixels have their origin at the top-left, y down; the
/// design's logical pixels have theirs at the bottom-left, y up.
/// </summary>
internal readonly record struct Letterbox(float X, float Y, float Width, float Height, Vector2 Design)
{
    public static readonly Vector2 DesignSize = new(800, 1280);

    /// <summary>Window pixels per logical pixel.</summary>
    public float Scale => Width / Design.X;

    // The picture's sides are rounded to whole pixels apart, so each axis keeps its own exact scale.
    private float ScaleY => Height / Design.Y;

    /// <summary>The picture in a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/> pixels.</summary>
    public static Letterbox Fit(float windowWidth, float windowHeight, Vector2 design)
    {
        var scale = FloatMath.Min(windowWidth / design.X, windowHeight / design.Y);
        if (!(scale > 0f))
            return new Letterbox(0, 0, 0, 0, design);
        // Whole pixels keep the picture's texels on the window's pixel grid.
        var w = FloatMath.Round(design.X * scale);
        var h = FloatMath.Round(design.Y * scale);
        return new Letterbox(FloatMath.Floor((windowWidth - w) / 2f), FloatMath.Floor((windowHeight - h) / 2f), w, h, design);
    }

    public static Letterbox Fit(float windowWidth, float windowHeight) => Fit(windowWidth, windowHeight, DesignSize);

    /// <summary>The logical point (y up) under a window pixel (y down); points over the bars fall outside the design.</summary>
    public Vector2 WindowToDesign(Vector2 window)
    {
        if (!(Width > 0f && Height > 0f))
            return Vector2.Zero;
        return new Vector2((window.X - X) / Scale, Design.Y - (window.Y - Y) / ScaleY);
    }

    /// <summary>The window pixel (y down) that shows a logical point (y up).</summary>
    public Vector2 DesignToWindow(Vector2 design)
    {
        return new Vector2(X + design.X * Scale, Y + (Design.Y - design.Y) * ScaleY);
    }

    /// <summary>
    /// The default window: the largest rectangle of the design's aspect, in whole multiples of its reduced
    /// ratio (5:8), no taller than 90 % of the monitor and no wider than 90 % of it.
    /// </summary>
    public static (int Width, int Height) DefaultWindowSize(int monitorWidth, int monitorHeight, Vector2 design)
    {
        var (rw, rh) = ReducedRatio((int)design.X, (int)design.Y);
        var k = Math.Min((int)(monitorHeight * 0.9) / rh, (int)(monitorWidth * 0.9) / rw);
        k = Math.Max(k, 1);
        return (rw * k, rh * k);
    }

    private static (int, int) ReducedRatio(int a, int b)
    {
        int x = a, y = b;
        while (y != 0)
            (x, y) = (y, x % y);
        return (a / x, b / x);
    }
}
