using System.Numerics;

namespace Brivolt.Platform.Physics;

/// <summary>
/// A closed outline through <see cref="Points"/> (local space, shifted by <see cref="Collider.Offset"/>), convex or
/// concave, in either winding. It must be simple: at least three points, no point repeated next to itself, no
/// two edges crossing, and a non-zero area. Inside means inside the outline; the outline itself counts as inside.
/// </summary>
public sealed class PolygonCollider : Collider
{
    /// <summary>
    /// The outline in local units. Assign a new array to change it: the array is checked and its world outline
    /// rebuilt when the reference changes, not when its elements are written in place.
    /// </summary>
    public Vector2[] Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    private Vector2[]? _builtPoints;
    private Vector2[]? _checkedPoints;
    private Vector2[] _world = [];

    private protected override bool ShapeFieldsChanged() => !ReferenceEquals(Points, _builtPoints);

    private protected override void ValidateShape()
    {
        var points = Points;
        if (ReferenceEquals(points, _checkedPoints))
            return;
        if (points is null || points.Length < 3)
            throw Invalid($"Points needs at least 3 points, has {points?.Length ?? 0}");
        var n = points.Length;
        var doubleArea = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            if (!ShapeMath.IsFinite(a))
                throw Invalid($"Points[{i}] must be finite, not {a}");
            if (a == b)
                throw Invalid($"Points[{i}] and Points[{(i + 1) % n}] are the same point {a}");
            doubleArea += ShapeMath.Cross(a, b);
        }
        // Edges that share a corner are neighbours; any other pair must stay apart.
        for (var i = 0; i < n; i++)
        {
            for (var j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1)
                    continue;
                if (ShapeMath.SegmentsTouch(points[i], points[i + 1], points[j], points[(j + 1) % n]))
                    throw Invalid($"Points make edges {i}–{i + 1} and {j}–{(j + 1) % n} cross; the outline must be simple");
            }
        }
        // After the crossing test: a bow-tie's two lobes cancel out to no area too.
        if (doubleArea == 0f)
            throw Invalid("Points enclose no area (all on one line)");
        _checkedPoints = points;
    }

    private protected override WorldBounds Build(in ColliderTransform transform)
    {
        var points = Points;
        _builtPoints = points;
        if (_world.Length != points.Length)
            _world = new Vector2[points.Length];
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < points.Length; i++)
        {
            var p = transform.Apply(Offset + points[i]);
            _world[i] = p;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new WorldBounds(min, max);
    }

    internal override float DistanceSquaredTo(Vector2 point) =>
        ShapeMath.PolygonContains(_world, point) ? 0f : ShapeMath.OutlineDistanceSquared(_world, point);

    internal override bool CastRay(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = -direction;
        if (DistanceSquaredTo(origin) == 0f)
            return true;
        var world = _world;
        var found = false;
        var best = maxDistance;
        for (int i = 0, j = world.Length - 1; i < world.Length; j = i++)
        {
            if (!ShapeMath.RaySegment(origin, direction, world[j], world[i], best, out var t) || (found && t >= best))
                continue;
            found = true;
            best = t;
            var edge = world[i] - world[j];
            var n = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            normal = Vector2.Dot(n, direction) > 0f ? -n : n;
        }
        if (found)
            distance = best;
        return found;
    }
}
