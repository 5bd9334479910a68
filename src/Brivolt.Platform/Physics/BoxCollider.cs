/*
 * Answers distance and ray queries against a rotated box by turning the point or ray into the
 * box's own axes, where the box is centred on zero and reaches _half each way. Build stores the
 * centre, half extents and transform that both queries read, so a new Size has no effect on them
 * until Build runs again.
 */
using System.Numerics;

namespace Brivolt.Platform.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Collider.Offset"/>, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Width and height in local units; both finite and ≥ 0.</summary>
    public Vector2 Size = Vector2.One;

    private Vector2 _builtSize;
    private Vector2 _centre;
    private Vector2 _half;
    private ColliderTransform _transform;

    private protected override bool ShapeFieldsChanged() => Size != _builtSize;

    private protected override void ValidateShape()
    {
        // NaN is never less than zero, so the sign tests alone would let it through.
        if (!ShapeMath.IsFinite(Size) || Size.X < 0f || Size.Y < 0f)
            throw Invalid($"Size must be finite and not negative, not {Size}");
    }

    private protected override WorldBounds Build(in ColliderTransform transform)
    {
        _builtSize = Size;
        _transform = transform;
        _centre = transform.Apply(Offset);
        // Abs keeps the half extents positive under a mirroring scale.
        _half = Vector2.Abs(Size * transform.Scale) * 0.5f;
        var cos = FloatMath.Abs(transform.Cos);
        var sin = FloatMath.Abs(transform.Sin);
        // Half extents (2, 1) turned by 90 degrees reach (1, 2).
        var reach = new Vector2(cos * _half.X + sin * _half.Y, sin * _half.X + cos * _half.Y);
        return new WorldBounds(_centre - reach, _centre + reach);
    }

    internal override float DistanceSquaredTo(Vector2 point)
    {
        var local = _transform.Unrotate(point - _centre);
        // Axes on which the point is within the box clamp to zero, so an inside point yields 0.
        var outside = Vector2.Max(Vector2.Abs(local) - _half, Vector2.Zero);
        return outside.LengthSquared();
    }

    internal override bool CastRay(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        var o = _transform.Unrotate(origin - _centre);
        var d = _transform.Unrotate(direction);
        // These values stand for a ray starting inside or on the edge, and also remain on a miss.
        distance = 0f;
        normal = -direction;
        if (FloatMath.Abs(o.X) <= _half.X && FloatMath.Abs(o.Y) <= _half.Y)
            return true;

        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterNormal = Vector2.Zero;
        if (!Slab(o.X, d.X, _half.X, Vector2.UnitX, ref enter, ref exit, ref enterNormal)
            || !Slab(o.Y, d.Y, _half.Y, new Vector2(0f, 1f), ref enter, ref exit, ref enterNormal))
            return false;
        // Both axes narrowed one interval; it is empty when the ray passes a corner. Distances
        // count in lengths of direction.
        if (enter > exit || exit < 0f || enter > maxDistance)
            return false;
        distance = FloatMath.Max(enter, 0f);
        normal = _transform.Rotate(enterNormal);
        return true;
    }

    private static bool Slab(float o, float d, float half, Vector2 axis, ref float enter, ref float exit, ref Vector2 enterNormal)
    {
        // A parallel ray never crosses these faces, and dividing could give NaN.
        if (d == 0f)
            return FloatMath.Abs(o) <= half;
        var t1 = (-half - o) / d;
        var t2 = (half - o) / d;
        // Entering through the face the ray runs towards: the low face when moving up the axis.
        var faceNormal = d > 0f ? -axis : axis;
        if (t1 > t2)
            (t1, t2) = (t2, t1);
        // The latest entry wins and supplies the normal: o = -5, d = 1, half = 2 enters at 3 and
        // exits at 7.
        if (t1 > enter)
        {
            enter = t1;
            enterNormal = faceNormal;
        }
        if (t2 < exit)
            exit = t2;
        return true;
    }
}
