using System.Numerics;
using System.Runtime.InteropServices;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Physics;

/// <summary>
/// The 2D queries of the scene: overlaps of circles and points, and ray casts, against the colliders that are
/// enabled on active objects, filtered by the layer of each collider's object. When several colliders answer a
/// query equally, the one registered first wins (registration happens on enabling, so a re-enabled collider
/// goes to the back). Queries allocate nothing: a still collider's world shape is cached, the bounds are tested
/// before the exact shape, and lists of results go into the caller's buffer.
/// </summary>
public sealed class PhysicsWorld(GameEngine engine)
{
    // In registration order. Every query walks this list and must check each collider it passes for a move or
    // a shape edit, so the object sits beside its collider: its layer and transform version load alongside the
    // collider instead of after it, which takes about a third off a pass over hundreds of them. Queries walk it
    // as a span: nothing a query runs can register or unregister a collider.
    private readonly List<Entry> _colliders = new(256);

    public GameEngine Engine { get; } = engine;

    /// <summary>Colliders currently registered.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>The first collider in <paramref name="mask"/> that the circle touches, or null.</summary>
    public Collider? OverlapCircle(Vector2 centre, float radius, LayerMask mask)
    {
        CheckCircle(centre, radius, nameof(OverlapCircle));
        var area = WorldBounds.AroundCircle(centre, radius);
        var radiusSquared = radius * radius;
        foreach (var e in CollectionsMarshal.AsSpan(_colliders))
        {
            if (Touches(e, mask, area, centre, radiusSquared))
                return e.Collider;
        }
        return null;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders in <paramref name="mask"/> that the circle touches, in
    /// registration order, stopping when the buffer is full; returns how many were written.
    /// </summary>
    public int OverlapCircleAll(Vector2 centre, float radius, LayerMask mask, Collider[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckCircle(centre, radius, nameof(OverlapCircleAll));
        var area = WorldBounds.AroundCircle(centre, radius);
        var radiusSquared = radius * radius;
        var count = 0;
        foreach (var e in CollectionsMarshal.AsSpan(_colliders))
        {
            if (count == results.Length)
                break;
            if (Touches(e, mask, area, centre, radiusSquared))
                results[count++] = e.Collider;
        }
        return count;
    }

    /// <summary>The first collider in <paramref name="mask"/> that contains <paramref name="point"/> (edges included), or null.</summary>
    public Collider? OverlapPoint(Vector2 point, LayerMask mask)
    {
        if (!ShapeMath.IsFinite(point))
            throw new ArgumentException($"{nameof(OverlapPoint)}: the point must be finite, not {point}", nameof(point));
        return FindAt(point, mask);
    }

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length; it is
    /// normalised) for up to <paramref name="distance"/> units, <see cref="float.PositiveInfinity"/> for no limit,
    /// and reports the nearest collider in <paramref name="mask"/> it enters. A ray starting inside a collider
    /// hits it at distance 0. A zero direction is a point test at the origin: it reports the collider under the
    /// point, as a tap cast straight into the screen needs.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask mask, out RayHit hit)
    {
        if (!ShapeMath.IsFinite(origin))
            throw new ArgumentException($"{nameof(Raycast)}: the origin must be finite, not {origin}", nameof(origin));
        if (!ShapeMath.IsFinite(direction))
            throw new ArgumentException($"{nameof(Raycast)}: the direction must be finite, not {direction}", nameof(direction));
        if (float.IsNaN(distance) || distance < 0f)
            throw new ArgumentOutOfRangeException(nameof(distance), distance, $"{nameof(Raycast)}: the distance must be ≥ 0 (or infinite)");

        var lengthSquared = direction.LengthSquared();
        if (lengthSquared == 0f)
        {
            var under = FindAt(origin, mask);
            hit = under is null ? default : new RayHit(under, origin, Vector2.Zero, 0f);
            return under is not null;
        }

        var unit = direction / FloatMath.Sqrt(lengthSquared);
        Collider? nearest = null;
        var limit = distance;
        var nearestNormal = Vector2.Zero;
        foreach (var e in CollectionsMarshal.AsSpan(_colliders))
        {
            if (!mask.Contains(e.Object.Layer))
                continue;
            var c = e.Collider;
            c.Refresh(e.Object.TransformVersion);
            if (!c.CachedBounds.IntersectsRay(origin, unit, limit))
                continue;
            // Strictly nearer only, so that of two at the same distance the first registered stays.
            if (!c.CastRay(origin, unit, limit, out var t, out var normal) || (nearest is not null && t >= limit))
                continue;
            nearest = c;
            limit = t;
            nearestNormal = normal;
        }
        hit = nearest is null ? default : new RayHit(nearest, origin + unit * limit, nearestNormal, limit);
        return nearest is not null;
    }

    internal void Register(Collider collider)
    {
        if (collider.IsRegistered)
            return;
        collider.IsRegistered = true;
        _colliders.Add(new Entry(collider, collider.Object));
    }

    internal void Unregister(Collider collider)
    {
        if (!collider.IsRegistered)
            return;
        collider.IsRegistered = false;
        var entries = CollectionsMarshal.AsSpan(_colliders);
        for (var i = 0; i < entries.Length; i++)
        {
            if (entries[i].Collider == collider)
            {
                _colliders.RemoveAt(i);
                return;
            }
        }
    }

    private Collider? FindAt(Vector2 point, LayerMask mask)
    {
        var area = new WorldBounds(point, point);
        foreach (var e in CollectionsMarshal.AsSpan(_colliders))
        {
            if (Touches(e, mask, area, point, 0f))
                return e.Collider;
        }
        return null;
    }

    private static bool Touches(in Entry e, LayerMask mask, in WorldBounds area, Vector2 centre, float radiusSquared)
    {
        if (!mask.Contains(e.Object.Layer))
            return false;
        var c = e.Collider;
        c.Refresh(e.Object.TransformVersion);
        return c.CachedBounds.Overlaps(area) && c.DistanceSquaredTo(centre) <= radiusSquared;
    }

    /// <summary>A registered collider and the object it lives on, which never changes while it is registered.</summary>
    private readonly record struct Entry(Collider Collider, SceneObject Object);

    private static void CheckCircle(Vector2 centre, float radius, string query)
    {
        if (!ShapeMath.IsFinite(centre))
            throw new ArgumentException($"{query}: the centre must be finite, not {centre}", nameof(centre));
        if (!float.IsFinite(radius) || radius < 0f)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, $"{query}: the radius must be finite and ≥ 0");
    }
}
