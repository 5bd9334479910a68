using System.Numerics;

namespace Brivolt.Platform.Physics;

/// <summary>Small pure geometry helpers shared by the collider kinds.</summary>
internal static class ShapeMath
{
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Squared distance from <paramref name="p"/> to the segment a–b (a point when a = b).</summary>
    public static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>
    /// Even-odd test of a point against a closed outline; works for concave outlines. Points exactly on an edge
    /// may fall either way, so callers that count the edge as inside also check the edge distance.
    /// </summary>
    public static bool PolygonContains(ReadOnlySpan<Vector2> outline, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Squared distance from <paramref name="p"/> to the nearest edge of a closed outline.</summary>
    public static float OutlineDistanceSquared(ReadOnlySpan<Vector2> outline, Vector2 p)
    {
        var best = float.PositiveInfinity;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var d = SegmentDistanceSquared(p, outline[j], outline[i]);
            if (d < best)
                best = d;
        }
        return best;
    }

    /// <summary>
    /// The distance along a unit ray at which it crosses the segment a–b, when that is within
    /// [0, <paramref name="maxDistance"/>]. A ray running along the segment is not counted: it meets the
    /// neighbouring edges at the segment's ends.
    /// </summary>
    public static bool RaySegment(Vector2 origin, Vector2 direction, Vector2 a, Vector2 b, float maxDistance, out float distance)
    {
        distance = 0f;
        var edge = b - a;
        var denominator = Cross(direction, edge);
        if (denominator == 0f)
            return false;
        var w = a - origin;
        var t = Cross(w, edge) / denominator;
        var u = Cross(w, direction) / denominator;
        if (t < 0f || t > maxDistance || u < 0f || u > 1f)
            return false;
        distance = t;
        return true;
    }

    /// <summary>Whether the closed segments p1–p2 and q1–q2 share a point.</summary>
    public static bool SegmentsTouch(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        var d1 = Cross(p2 - p1, q1 - p1);
        var d2 = Cross(p2 - p1, q2 - p1);
        var d3 = Cross(q2 - q1, p1 - q1);
        var d4 = Cross(q2 - q1, p2 - q1);
        if (((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f)))
            return true;
        return (d1 == 0f && OnSegment(p1, p2, q1)) || (d2 == 0f && OnSegment(p1, p2, q2))
            || (d3 == 0f && OnSegment(q1, q2, p1)) || (d4 == 0f && OnSegment(q1, q2, p2));
    }

    // p is known to be collinear with a–b.
    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= FloatMath.Min(a.X, b.X) && p.X <= FloatMath.Max(a.X, b.X) && p.Y >= FloatMath.Min(a.Y, b.Y) && p.Y <= FloatMath.Max(a.Y, b.Y);

    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
