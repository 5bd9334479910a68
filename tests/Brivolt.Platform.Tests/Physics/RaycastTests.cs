/*
 * Checks Raycast against placed shapes: whether it hits, which collider it reports, and the
 * distance, point and normal of the hit. A table covers rays that enter a shape from outside, and
 * separate tests cover the nearest of several colliders, rays that start inside one, and screen
 * taps turned into rays by a Camera. Scenes come from PhysicsScene, so the expected distances
 * depend on its shapes and placements. Distances are in world units whatever the length of the
 * direction passed in.
 */
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Physics;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Physics;

public sealed class RaycastTests
{
    private const float Inf = float.PositiveInfinity;
    /// <summary>
    /// Half the square root of 2, the size of each component of a unit vector at 45°.
    /// </summary>
    private const float Diagonal = 0.70710677f;

    // shape, placement, origin, direction, max distance, expected distance (NaN: a miss), expected normal
    public static TheoryData<string, string, Vector2, Vector2, float, float, Vector2> Cases => new()
    {
        { "box", "plain", new(-5, 0), new(1, 0), Inf, 4f, new(-1, 0) },
        { "box", "plain", new(0, 5), new(0, -3), Inf, 4.5f, new(0, 1) },
        { "box", "plain", new(-5, 0), new(1, 0), 4f, 4f, new(-1, 0) },
        { "box", "plain", new(-5, 0), new(1, 0), 3.9f, float.NaN, default },
        { "box", "plain", new(-5, 0), new(-1, 0), Inf, float.NaN, default },
        { "box", "plain", new(-5, 0.6f), new(1, 0), Inf, float.NaN, default },
        { "box", "rotated", new(-5, 0), new(1, 0), Inf, 4.5f, new(-1, 0) },
        { "box", "tilted", new(0, 5), new(0, -1), Inf, 5f - Diagonal, new(-Diagonal, Diagonal) },
        { "box", "parent", new(10, -5), new(0, 1), Inf, 5f, new(0, -1) },
        { "circle", "plain", new(0, -5), new(0, 1), Inf, 4.5f, new(0, -1) },
        { "circle", "plain", new(3, 0.3f), new(-1, 0), Inf, 2.6f, new(0.8f, 0.6f) },
        { "circle", "plain", new(0.6f, -5), new(0, 1), Inf, float.NaN, default },
        { "circle", "parent", new(10, -3), new(0, 1), Inf, 4f, new(0, -1) },
        // the notch of the concave L is empty: a ray down through it stops on the notch's floor at y = 1
        { "L", "plain", new(1.5f, 5), new(0, -1), Inf, 4f, new(0, 1) },
        { "L", "plain", new(-3, 1.5f), new(1, 0), Inf, 3f, new(-1, 0) },
        { "L", "plain", new(5, 1.5f), new(-1, 0), Inf, 4f, new(1, 0) },
        { "L", "plain", new(3, 3), new(1, 1), Inf, float.NaN, default },
        { "L", "rotated", new(-5, 1.5f), new(1, 0), Inf, 4f, new(-1, 0) },
        { "L", "parent", new(0, 5), new(1, 0), Inf, 8f, new(-1, 0) },
    };

    /// <summary>
    /// Two rows worked through: the ray at y = 0.3 meets the circle of radius 0.5 where x = √(0.25
    /// - 0.09) = 0.4, so from x = 3 it travels 2.6, and the normal is (0.4, 0.3) / 0.5 = (0.8,
    /// 0.6). The box tilted by 45° crosses x = 0 at y = 0.7071, which gives 5 - 0.7071 from above.
    /// The maximum distance is inclusive: a face 4 away is hit with a limit of 4 and missed with
    /// 3.9.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ray_enters_the_placed_shape_where_expected(
        string shape, string placement, Vector2 origin, Vector2 direction, float distance, float expected, Vector2 normal)
    {
        using var scene = new PhysicsScene();
        var collider = PhysicsScene.AddShape(scene.Place(placement), shape);

        var hitSomething = scene.Physics.Raycast(origin, direction, distance, PhysicsScene.Track, out var hit);

        // NaN is not equal to itself, so a row marked as a miss has to be recognised with IsNaN.
        Assert.Equal(!float.IsNaN(expected), hitSomething);
        if (!hitSomething)
        {
            Assert.Null(hit.Collider);
            return;
        }
        Assert.Same(collider, hit.Collider);
        Assert.Equal(expected, hit.Distance, 4);
        // Some directions are not of unit length, such as (0, -3), so they are normalised before
        // being scaled by a distance in world units.
        AssertNear(origin + Vector2.Normalize(direction) * expected, hit.Point);
        AssertNear(normal, hit.Normal);
    }

    [Fact]
    public void The_nearest_collider_is_reported_and_ties_go_to_the_first_registered()
    {
        using var scene = new PhysicsScene();
        // Registered first but farthest away, so returning the first match instead of the nearest
        // would fail.
        scene.Add<BoxCollider>("far", new Vector2(9, 0));
        var near = scene.Add<BoxCollider>("near", new Vector2(3, 0));
        var middle = scene.Add<CircleCollider>("middle", new Vector2(6, 0));
        // Shares its centre with "near" but is registered later, so "near" has to be the one
        // reported.
        var twin = scene.Add<PolygonCollider>("twin", new Vector2(3, 0));

        Assert.True(scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, Inf, PhysicsScene.Track, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 5);

        // Leaving the nearest two out of the mask finds the next one along.
        near.Object.Layer = twin.Object.Layer = 9;
        // With both colliders at x = 3 masked out, the circle at x = 6 comes next, and its edge is
        // at 6 - 0.5 = 5.5.
        Assert.True(scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, Inf, PhysicsScene.Track, out hit));
        Assert.Same(middle, hit.Collider);
        Assert.Equal(5.5f, hit.Distance, 5);
        Assert.True(scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, Inf, new LayerMask(1 << 9), out hit));
        Assert.Same(near, hit.Collider);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("circle")]
    [InlineData("L")]
    public void A_ray_starting_inside_hits_at_distance_zero(string shape)
    {
        using var scene = new PhysicsScene();
        // Registered first and only 0.1 ahead, yet the one the ray starts in is nearer.
        scene.Add<BoxCollider>("ahead", new Vector2(0.9f, 0.3f));
        var inside = PhysicsScene.AddShape(scene.Place("plain", "inside"), shape);
        // Lies inside all three shapes: it is about 0.424 from the circle's centre, under the
        // radius of 0.5.
        var origin = new Vector2(0.3f, 0.3f);

        Assert.True(scene.Physics.Raycast(origin, new Vector2(2, 0), Inf, PhysicsScene.Track, out var hit));

        Assert.Same(inside, hit.Collider);
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(origin, hit.Point);
        // With no surface crossed, the normal is the reversed unit direction: a direction of (2,
        // 0) gives (-1, 0).
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
        // Even a cast of no length finds what it starts in.
        Assert.True(scene.Physics.Raycast(origin, new Vector2(0f, 1f), 0f, PhysicsScene.Track, out hit));
        Assert.Same(inside, hit.Collider);
    }

    /// <summary>
    /// The view has 100 pixels to a unit with screen (400, 640) at the world origin, so the tap at
    /// (190, 1140) lands at (-2.1, 5), inside the zone, and the one at (300, 1100) at (-1, 4.6), to
    /// its right.
    /// </summary>
    [Theory]
    [InlineData(120f, 1100f, true)]
    [InlineData(190f, 1140f, true)]
    [InlineData(300f, 1100f, false)]
    [InlineData(400f, 640f, false)]
    public void A_tap_cast_straight_into_the_screen_finds_the_collider_under_it(float screenX, float screenY, bool onButton)
    {
        using var scene = new PhysicsScene();
        var camera = scene.Engine.CreateObject("cam").AddComponent<Camera>();
        camera.Object.LocalPosition = new Vector3(0, 0, -10);
        // A 1 × 1 tap zone centred at world (−2.5, 4.6): screen (100..200, 1050..1150).
        var zone = scene.Add<BoxCollider>("zone", new Vector2(-2.5f, 4.6f));

        var ray = camera.ScreenPointToRay(new Vector2(screenX, screenY));
        // The camera looks along z, so dropping z leaves a zero direction and the cast becomes a
        // point test at the tapped position.
        var hitSomething = scene.Physics.Raycast(
            new Vector2(ray.Origin.X, ray.Origin.Y), new Vector2(ray.Direction.X, ray.Direction.Y), Inf, PhysicsScene.Track, out var hit);

        Assert.Equal(onButton, hitSomething);
        if (onButton)
        {
            Assert.Same(zone, hit.Collider);
            Assert.Equal(0f, hit.Distance);
            Assert.Equal(new Vector2(ray.Origin.X, ray.Origin.Y), hit.Point);
            // There is no direction to reverse here, so the normal stays zero, unlike for a ray
            // that starts inside and has a direction.
            Assert.Equal(Vector2.Zero, hit.Normal);
        }
    }

    /// <summary>
    /// Compares by distance with a small tolerance, because turned and scaled shapes bring rounding
    /// errors that exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
