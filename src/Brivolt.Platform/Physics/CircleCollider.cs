/*
 * Answers point-distance and ray queries for a disc in world space. The base class's Refresh
 * validates the radius and calls Build when the object moved or a field changed. DistanceSquaredTo
 * and CastRay read only the centre and radius cached there, so callers refresh first.
 */
using System.Numerics;

namespace Brivolt.Platform.Physics;

/// <summary>
/// A disc of <see cref="Radius"/> around <see cref="Collider.Offset"/>. It stays round under its object's scale:
/// the radius grows with the larger of the absolute x and y scales.
/// </summary>
public sealed class CircleCollider : Collider
{
    /// <summary>Radius in local units; finite and ≥ 0.</summary>
    public float Radius = 0.5f;

    private float _builtRadius;
    private Vector2 _centre;
    private float _radius;

    private protected override bool ShapeFieldsChanged() => Radius != _builtRadius;

    private protected override void ValidateShape()
    {
        if (!float.IsFinite(Radius) || Radius < 0f)
            throw Invalid($"Radius must be finite and not negative, not {Radius}");
    }

    private protected override WorldBounds Build(in ColliderTransform transform)
    {
        _builtRadius = Radius;
        _centre = transform.Apply(Offset);
        // Absolute values keep a mirrored object's radius positive: 0.5 at scale (-2, 1) gives 1.
        _radius = Radius * FloatMath.Max(FloatMath.Abs(transform.Scale.X), FloatMath.Abs(transform.Scale.Y));
        return WorldBounds.AroundCircle(_centre, _radius);
    }

    internal override float DistanceSquaredTo(Vector2 point)
    {
        var gap = Vector2.Distance(point, _centre) - _radius;
        return gap > 0f ? gap * gap : 0f;
    }

    internal override bool CastRay(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = -direction;
        var m = origin - _centre;
        // For a unit direction, hits solve t² + 2bt + c = 0; c ≤ 0 puts the origin on or inside
        // the disc.
        var c = m.LengthSquared() - _radius * _radius;
        if (c <= 0f)
            return true;
        var b = Vector2.Dot(m, direction);
        // From outside, a positive b means the ray is heading away.
        if (b > 0f)
            return false;
        var discriminant = b * b - c;
        if (discriminant < 0f)
            return false;
        // The smaller root is the entry: b = -3, c = 8 gives discriminant 1 and t = 2.
        var t = FloatMath.Max(-b - FloatMath.Sqrt(discriminant), 0f);
        if (t > maxDistance)
            return false;
        distance = t;
        var outward = origin + direction * t - _centre;
        // A zero-radius disc can be hit at its very centre, where normalising would give NaN.
        if (outward != Vector2.Zero)
            normal = Vector2.Normalize(outward);
        return true;
    }
}
