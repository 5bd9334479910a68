/*
 * Appends the quads of one shape command to the caller's ShapeBuffer, which it never clears.
 * Circles, rings and rounded rectangles build an outline in a scratch array, with a point count
 * taken from Segments, and pass it on as a fan or a band; lines and gradients are a single quad. A
 * polygon's signed area gives its direction: a convex outline becomes a fan, any other is cut up
 * by ear clipping. The scratch arrays belong to the instance and each use overwrites them, so one
 * instance must not tessellate on two threads at once.
 */
using System.Numerics;
using Brivolt.Platform.Rendering;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Turns the draw list's procedural shapes into triangles in the shape's own local space (the caller applies
/// the command's transform). Curves get as many segments as keep the chord within a quarter pixel of the true
/// edge at the size the shape is shown, so small circles stay cheap and big ones stay round.
/// </summary>
internal sealed class ShapeTessellator
{
    private const int MinSegments = 12;
    private const int MaxSegments = 256;
    private int[] _ring = new int[64];
    /// <summary>
    /// Holds a full circle at MaxSegments without growing; a rounded rectangle can need 4 × (64 +
    /// 1) = 260 points and then grows it.
    /// </summary>
    private Vector2[] _rim = new Vector2[256];

    /// <summary>
    /// Appends the triangles of <paramref name="command"/> (a <see cref="DrawOp.Shape"/>) to
    /// <paramref name="output"/>. <paramref name="pixelsPerUnit"/> is how many output pixels one local unit
    /// covers along the shape's longer axis.
    /// </summary>
    public void Tessellate(in DrawCommand command, float pixelsPerUnit, ShapeBuffer output)
    {
        var color = Rgba.From(command.Color);
        switch (command.Shape)
        {
            case ShapeKind.Circle:
                // The circle has radius 1 about the origin, so pixelsPerUnit is already its radius
                // in pixels.
                Ring(0f, Segments(pixelsPerUnit), color, output);
                break;
            case ShapeKind.Ring:
                Ring(Math.Clamp(command.Params.X, 0f, 1f), Segments(pixelsPerUnit), color, output);
                break;
            case ShapeKind.RoundedRect:
                RoundedRect(command.Params.X, command.Params.Y, pixelsPerUnit, color, output);
                break;
            case ShapeKind.Line:
                // A line carries its width in FontSize, in local units.
                Line(new Vector2(command.Params.X, command.Params.Y), new Vector2(command.Params.Z, command.Params.W),
                    command.FontSize, color, output);
                break;
            case ShapeKind.Gradient:
                var top = Rgba.From(command.Color2);
                output.Quad(Vector2.Zero, color, Vector2.UnitX, color, Vector2.One, top, new Vector2(0f, 1f), top);
                break;
            case ShapeKind.Polygon:
                if (command.Extra is Vector2[] points)
                    Polygon(points, color, output);
                break;
        }
    }

    /// <summary>Segments of a full circle whose radius covers <paramref name="radiusPixels"/> pixels.</summary>
    public static int Segments(float radiusPixels)
    {
        // Negated so that NaN also takes the minimum.
        if (!(radiusPixels > 0.5f))
            return MinSegments;
        // A chord over angle 2π/n strays r(1 − cos(π/n)) from the arc; setting that to 0.25 and
        // solving gives n. For r = 100, π / acos(0.9975) is about 44.4, so 45 segments.
        var n = FloatMath.PI / FloatMath.Acos(1f - 0.25f / radiusPixels);
        return Math.Clamp((int)FloatMath.Ceiling(n), MinSegments, MaxSegments);
    }

    private void Ring(float inner, int segments, Rgba color, ShapeBuffer output)
    {
        var rim = Scratch(segments);
        var step = FloatMath.Tau / segments;
        for (var i = 0; i < segments; i++)
            rim[i] = new Vector2(FloatMath.Cos(i * step), FloatMath.Sin(i * step));
        if (inner <= 0f)
        {
            // Without a hole a fan packs two triangles into each quad, half the quads a band would
            // take.
            output.Fan(Vector2.Zero, rim, closed: true, color);
            return;
        }
        output.Reserve(segments * 4);
        for (var i = 0; i < segments; i++)
        {
            var a = rim[i];
            var b = rim[(i + 1) % segments];
            output.Quad(a * inner, a, b, b * inner, color);
        }
    }

    /// <summary>
    /// The span still holds old points and is valid only until the next call, so callers fill all
    /// of it and use it at once.
    /// </summary>
    private Span<Vector2> Scratch(int n)
    {
        if (_rim.Length < n)
            _rim = new Vector2[Math.Max(n, _rim.Length * 2)];
        return _rim.AsSpan(0, n);
    }

    private void RoundedRect(float rx, float ry, float pixelsPerUnit, Rgba color, ShapeBuffer output)
    {
        rx = Math.Clamp(rx, 0f, 0.5f);
        ry = Math.Clamp(ry, 0f, 0.5f);
        if (rx <= 0f || ry <= 0f)
        {
            output.Quad(Vector2.Zero, Vector2.UnitX, Vector2.One, new Vector2(0f, 1f), color);
            return;
        }
        // A quarter of the full circle's segments: a radius of 100 pixels gives 45 / 4 = 11 steps
        // per corner.
        var perCorner = Math.Max(2, Segments(FloatMath.Max(rx, ry) * pixelsPerUnit) / 4);
        var rim = Scratch(4 * (perCorner + 1));
        Span<Vector2> corners = [new(1 - rx, 1 - ry), new(rx, 1 - ry), new(rx, ry), new(1 - rx, ry)];
        var k = 0;
        for (var c = 0; c < 4; c++)
        {
            // Both ends of the arc are included; joining one corner's last point to the next one's
            // first makes the straight side.
            for (var i = 0; i <= perCorner; i++)
            {
                // Corners go anticlockwise from the top-right, each a quarter turn of an ellipse that the
                // transform's scale makes round.
                var a = (c + (float)i / perCorner) * FloatMath.PI / 2f;
                rim[k++] = corners[c] + new Vector2(FloatMath.Cos(a) * rx, FloatMath.Sin(a) * ry);
            }
        }
        output.Fan(new Vector2(0.5f, 0.5f), rim, closed: true, color);
    }

    private static void Line(Vector2 from, Vector2 to, float width, Rgba color, ShapeBuffer output)
    {
        var d = to - from;
        var length = d.Length();
        // Also keeps the division by length below from dividing by zero.
        if (!(length > 0f) || !(width > 0f))
            return;
        // The normal scaled to half the width: from (0,0) to (10,0) at width 2 it is (0,1), and
        // the quad spans y −1 to 1.
        var n = new Vector2(-d.Y, d.X) / length * (width / 2f);
        output.Quad(from - n, to - n, to + n, from + n, color);
    }

    private void Polygon(Vector2[] points, Rgba color, ShapeBuffer output)
    {
        var n = points.Length;
        if (n < 3)
            return;
        var area = SignedArea(points);
        // Points all on one line end here, as does a figure of eight whose lobes cancel out.
        if (area == 0f)
            return;
        if (IsConvex(points, area > 0f))
        {
            output.Fan(points[0], points.AsSpan(1), closed: false, color);
            return;
        }
        EarClip(points, area > 0f, color, output);
    }

    /// <summary>Twice-halved shoelace area: positive when the points go anticlockwise.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> points)
    {
        var sum = 0f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            sum += points[j].X * points[i].Y - points[i].X * points[j].Y;
        return sum / 2f;
    }

    private static bool IsConvex(Vector2[] p, bool anticlockwise)
    {
        var n = p.Length;
        for (var i = 0; i < n; i++)
        {
            var turn = Cross(p[(i + 1) % n] - p[i], p[(i + 2) % n] - p[(i + 1) % n]);
            // A zero turn passes, so points along a straight side do not force ear clipping.
            if (anticlockwise ? turn < 0f : turn > 0f)
                return false;
        }
        return true;
    }

    private void EarClip(Vector2[] p, bool anticlockwise, Rgba color, ShapeBuffer output)
    {
        var n = p.Length;
        if (_ring.Length < n)
            _ring = new int[Math.Max(n, _ring.Length * 2)];
        // Clockwise outlines are listed backwards, since IsEar and Inside only work for
        // anticlockwise order.
        for (var i = 0; i < n; i++)
            _ring[i] = anticlockwise ? i : n - 1 - i;
        var left = n;
        // Bounds the search when no ear can be found. Normally the loop stops at three points, and
        // the fan after it draws that last triangle.
        var guard = 2 * n * n;
        var v = 0;
        while (left > 3 && guard-- > 0)
        {
            var a = _ring[(v + left - 1) % left];
            var b = _ring[v];
            var c = _ring[(v + 1) % left];
            if (IsEar(p, a, b, c, left))
            {
                output.Triangle(p[a], p[b], p[c], color);
                Array.Copy(_ring, v + 1, _ring, v, left - v - 1);
                left--;
                // Steps back to the previous corner, whose angle the cut has just changed; with
                // left now 4, v = 0 wraps to 3.
                v = (v + left - 1) % left;
            }
            else
                v = (v + 1) % left;
        }
        // A self-touching outline can leave a remainder with no proper ear: close it as a fan.
        for (var i = 1; i < left - 1; i++)
            output.Triangle(p[_ring[0]], p[_ring[i]], p[_ring[i + 1]], color);
    }

    private bool IsEar(Vector2[] p, int a, int b, int c, int left)
    {
        // Rejects reflex corners and straight ones, which would give an empty triangle.
        if (Cross(p[b] - p[a], p[c] - p[b]) <= 0f)
            return false;
        for (var k = 0; k < left; k++)
        {
            var q = _ring[k];
            // Compares indices, not positions, so a different point at the same place as a corner
            // still blocks the ear.
            if (q == a || q == b || q == c)
                continue;
            if (Inside(p[q], p[a], p[b], p[c]))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Needs a, b, c anticlockwise; a point on an edge counts as inside.
    /// </summary>
    private static bool Inside(Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, q - a) >= 0f && Cross(c - b, q - b) >= 0f && Cross(a - c, q - c) >= 0f;

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
