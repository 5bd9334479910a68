using System.Numerics;

namespace Brivolt.Platform.Physics;

/// <summary>
/// What a ray cast met: the collider, the world point where the ray enters it, the outward unit normal of the
/// surface there and the distance from the ray's origin. A ray that starts inside a collider reports its origin at
/// distance 0 with the normal opposite to the ray; a point test (zero direction) reports a zero normal.
/// <see cref="Collider"/> is null only in the default value a missed cast leaves behind.
/// </summary>
public readonly record struct RayHit(Collider? Collider, Vector2 Point, Vector2 Normal, float Distance);
