using System.Numerics;

namespace Brivolt.Platform.Physics;

/// <summary>An axis-aligned rectangle in world units; <see cref="Min"/> ≤ <see cref="Max"/> on both axes. Edges count as inside.</summary>
public readonly record struct WorldBounds(Vector2 Min, Vector2 Max)
{
    public Vector2 Centre => (Min + Max) * 0.5f;

    public Vector2 Size => Max - Min;

    public static WorldBounds AroundCircle(Vector2 centre, float radius) =>
        new(centre - new Vector2(radius), centre + new Vector2(radius));

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    public bool Overlaps(in WorldBounds other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;

    /// <summary>
    /// Whether the ray <paramref name="origin"/> + t·<paramref name="direction"/>, 0 ≤ t ≤ <paramref name="maxDistance"/>,
    /// touches the rectangle. <paramref name="maxDistance"/> may be infinite.
    /// </summary>
    public bool IntersectsRay(Vector2 origin, Vector2 direction, float maxDistance)
    {
        var enter = 0f;
        var exit = maxDistance;
        return Slab(origin.X, direction.X, Min.X, Max.X, ref enter, ref exit)
            && Slab(origin.Y, direction.Y, Min.Y, Max.Y, ref enter, ref exit);
    }

    private static bool Slab(float origin, float direction, float min, float max, ref float enter, ref float exit)
    {
        if (direction == 0f)
            return origin >= min && origin <= max;
        var t1 = (min - origin) / direction;
        var t2 = (max - origin) / direction;
        if (t1 > t2)
            (t1, t2) = (t2, t1);
        if (t1 > enter)
            enter = t1;
        if (t2 < exit)
            exit = t2;
        return enter <= exit;
    }
}
