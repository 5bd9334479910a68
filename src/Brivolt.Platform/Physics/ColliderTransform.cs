using System.Numerics;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Physics;

/// <summary>
/// The 2D part of an object's world transform as colliders see it: world position, rotation about z and the
/// scale of the chain of objects. Local points are scaled, then rotated, then moved, as the object itself is.
/// </summary>
internal readonly struct ColliderTransform
{
    public readonly Vector2 Position;
    public readonly Vector2 Scale;
    public readonly float Cos;
    public readonly float Sin;

    private ColliderTransform(Vector2 position, Vector2 scale, float degrees)
    {
        Position = position;
        Scale = scale;
        var radians = degrees * (FloatMath.PI / 180f);
        (Sin, Cos) = FloatMath.SinCos(radians);
    }

    public static ColliderTransform Of(SceneObject obj)
    {
        var p = obj.WorldPosition;
        var s = obj.WorldScale;
        return new ColliderTransform(new Vector2(p.X, p.Y), new Vector2(s.X, s.Y), obj.WorldRotationZ);
    }

    /// <summary>A local point in world space.</summary>
    public Vector2 Apply(Vector2 local) => Position + Rotate(local * Scale);

    /// <summary>A world-space vector turned by the object's rotation.</summary>
    public Vector2 Rotate(Vector2 v) => new(v.X * Cos - v.Y * Sin, v.X * Sin + v.Y * Cos);

    /// <summary>A world-space vector turned back into the object's unrotated frame.</summary>
    public Vector2 Unrotate(Vector2 v) => new(v.X * Cos + v.Y * Sin, -v.X * Sin + v.Y * Cos);
}
