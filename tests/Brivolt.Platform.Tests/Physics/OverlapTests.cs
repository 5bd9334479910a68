/*
 * Checks which colliders the overlap queries report, and in what order, using a new headless
 * PhysicsScene for each test run. The placement table drives one theory that sends the same point
 * or circle through several query methods, so their answers have to agree. The remaining tests
 * cover layer masks, a layer changed between two queries, registration order with full and empty
 * buffers, and tag comparison. Expected results rest on the sizes, placements and track layer
 * defined in PhysicsScene, so a change there shifts the numbers in the table.
 */
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Physics;

namespace Brivolt.Platform.Tests.Physics;

public sealed class OverlapTests
{
    // shape, placement, query point, radius, touches. Radius 0 rows are point tests.
    public static TheoryData<string, string, float, float, float, bool> Cases => new()
    {
        // box 2 × 1: half extents (1, 0.5)
        { "box", "plain", 0.95f, 0.45f, 0f, true },
        { "box", "plain", 1.1f, 0f, 0.05f, false },
        { "box", "plain", 1.04f, 0f, 0.05f, true },
        { "box", "plain", 0f, 0.6f, 0.05f, false },
        { "box", "moved", 3.95f, -1.55f, 0f, true },
        { "box", "moved", 4.1f, -2f, 0.05f, false },
        { "box", "rotated", 0.45f, 0.95f, 0f, true },
        { "box", "rotated", 0.9f, 0f, 0f, false },
        { "box", "tilted", 0f, 0.7f, 0f, true },
        { "box", "tilted", 0f, 0.75f, 0f, false },
        { "box", "scaled", 1.9f, 0.2f, 0f, true },
        { "box", "scaled", 0f, 0.4f, 0.05f, false },
        { "box", "scaled", 2.04f, 0f, 0.05f, true },
        { "box", "parent", 10.9f, 3.9f, 0f, true },
        { "box", "parent", 11.1f, 2f, 0.05f, false },
        { "box", "parent", 10f, 4.04f, 0.05f, true },
        // the offset turns and scales with the object
        { "box+offset", "plain", 1.95f, 0f, 0f, true },
        { "box+offset", "plain", -0.1f, 0f, 0f, false },
        { "box+offset", "rotated", 0f, 1.95f, 0f, true },
        { "box+offset", "rotated", 1.5f, 0f, 0f, false },
        { "box+offset", "parent", 10f, 5.9f, 0f, true },
        { "box+offset", "parent", 10f, 1.9f, 0f, false },
        // circle of radius 0.5 stays round: its radius grows with the larger scale
        { "circle", "plain", 0.3f, 0.3f, 0f, true },
        { "circle", "plain", 0.54f, 0f, 0.05f, true },
        { "circle", "plain", 0.56f, 0f, 0.05f, false },
        { "circle", "scaled", 0f, 0.9f, 0f, true },
        { "circle", "scaled", 1.1f, 0f, 0f, false },
        { "circle", "parent", 10f, 2.95f, 0f, true },
        { "circle", "parent", 11.1f, 2f, 0f, false },
        { "circle+offset", "rotated", 0f, 1.45f, 0f, true },
        { "circle+offset", "rotated", 1f, 0f, 0f, false },
        { "circle+offset", "mirrored", -2.9f, 0f, 0f, true },
        { "circle+offset", "mirrored", 1f, 0f, 0f, false },
        // concave L: (1.4, 1.4) lies in the notch, inside the convex hull but outside the shape, 0.4 from it
        { "L", "plain", 0.5f, 1.5f, 0f, true },
        { "L", "plain", 1.5f, 0.5f, 0f, true },
        { "L", "plain", 1f, 1f, 0f, true },
        { "L", "plain", 1.4f, 1.4f, 0f, false },
        { "L", "plain", 1.4f, 1.4f, 0.35f, false },
        { "L", "plain", 1.4f, 1.4f, 0.45f, true },
        { "L", "plain", 2.5f, 0.5f, 0.45f, false },
        { "L", "rotated", -1.5f, 0.5f, 0f, true },
        { "L", "rotated", -1.4f, 1.4f, 0f, false },
        { "L", "rotated", -0.5f, 1.5f, 0f, true },
        { "L", "scaled", 1f, 0.75f, 0f, true },
        { "L", "scaled", 2.8f, 0.7f, 0f, false },
        { "L", "scaled", 3f, 0.25f, 0f, true },
        { "L", "mirrored", -1f, 1.5f, 0f, true },
        { "L", "mirrored", -2.8f, 1.4f, 0f, false },
        { "L", "parent", 7f, 3f, 0f, true },
        { "L", "parent", 7.2f, 4.8f, 0f, false },
        { "L", "parent", 9f, 5f, 0f, true },
    };

    /// <summary>
    /// A row can be checked by undoing the placement. For the box tilted by 45°, the point (0, 0.7)
    /// becomes about (0.495, 0.495) in the box's own axes, just inside the half height of 0.5,
    /// while (0, 0.75) becomes about (0.530, 0.530) and falls outside. Rows with a radius sit close
    /// to an edge on purpose: under "parent" the box's top is at y = 4, so a circle of 0.05 at y =
    /// 4.04 still reaches it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Circle_and_point_queries_agree_with_the_placed_shape(string shape, string placement, float x, float y, float radius, bool touches)
    {
        using var scene = new PhysicsScene();
        var collider = PhysicsScene.AddShape(scene.Place(placement), shape);
        var point = new Vector2(x, y);
        // Larger than the one possible match, so a collider reported twice would show up as a
        // count of 2.
        var buffer = new Collider[4];

        Assert.Equal(touches ? collider : null, scene.Physics.OverlapCircle(point, radius, PhysicsScene.Track));
        Assert.Equal(touches ? 1 : 0, scene.Physics.OverlapCircleAll(point, radius, PhysicsScene.Track, buffer));
        // Only a circle of radius 0 asks the same question as a point query, so rows with a radius
        // stop here.
        if (radius == 0f)
        {
            Assert.Equal(touches ? collider : null, scene.Physics.OverlapPoint(point, PhysicsScene.Track));
            // A ray with no direction cannot travel, so even with infinite reach it hits only what
            // contains its origin, which makes it a third way to ask the point question.
            Assert.Equal(touches, scene.Physics.Raycast(point, Vector2.Zero, float.PositiveInfinity, PhysicsScene.Track, out var hit));
            Assert.Equal(touches ? collider : null, hit.Collider);
        }
    }

    /// <summary>
    /// Bit n of the mask selects layer n, and the box is on layer 8. So -1, with all bits set,
    /// finds it, as does bit 8 alone or together with bit 3, while bit 9 alone or an empty mask
    /// finds nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(1 << PhysicsScene.TrackLayer, true)]
    [InlineData((1 << PhysicsScene.TrackLayer) | (1 << 3), true)]
    [InlineData(1 << 9, false)]
    [InlineData(0, false)]
    public void Layer_mask_selects_by_the_objects_layer(int maskBits, bool found)
    {
        using var scene = new PhysicsScene();
        var box = scene.Add<BoxCollider>("track", Vector2.Zero);
        var mask = new LayerMask(maskBits);

        Assert.Equal(found ? box : null, scene.Physics.OverlapCircle(Vector2.Zero, 0.05f, mask));
        // The ray starts well to the left and points straight at the box, so only the mask can
        // make it miss.
        Assert.Equal(found, scene.Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX, float.PositiveInfinity, mask, out _));
    }

    [Fact]
    public void A_layer_change_takes_effect_at_the_next_query()
    {
        using var scene = new PhysicsScene();
        var box = scene.Add<BoxCollider>("track", Vector2.Zero);
        // Querying before the change gives the world a chance to store the old layer, which the
        // later queries must not rely on.
        Assert.Same(box, scene.Physics.OverlapPoint(Vector2.Zero, PhysicsScene.Track));

        box.Object.Layer = 9;

        Assert.Null(scene.Physics.OverlapPoint(Vector2.Zero, PhysicsScene.Track));
        // The second mask shows that the collider moved to layer 9 rather than dropping out of the
        // world.
        Assert.Same(box, scene.Physics.OverlapPoint(Vector2.Zero, new LayerMask(1 << 9)));
    }

    /// <summary>
    /// The first three colliders cover the origin and "far" does not, so three matches are expected
    /// although four are registered. The single query must return the first of the matches that the
    /// buffered query lists.
    /// </summary>
    [Fact]
    public void Several_overlapping_answer_in_registration_order()
    {
        using var scene = new PhysicsScene();
        var a = scene.Add<BoxCollider>("a", Vector2.Zero);
        var b = scene.Add<CircleCollider>("b", new Vector2(0.2f, 0));
        var c = scene.Add<PolygonCollider>("c", new Vector2(-0.2f, 0));
        scene.Add<BoxCollider>("far", new Vector2(5, 0));
        var buffer = new Collider[8];

        Assert.Same(a, scene.Physics.OverlapCircle(Vector2.Zero, 0.05f, PhysicsScene.Track));
        Assert.Equal(3, scene.Physics.OverlapCircleAll(Vector2.Zero, 0.05f, PhysicsScene.Track, buffer));
        Assert.Equal([a, b, c], buffer[..3]);

        // A full buffer stops the query; the rest of it is left alone.
        var small = new Collider[2];
        // The count is the number of entries written, not the number of matches: c also overlaps
        // but has no room.
        Assert.Equal(2, scene.Physics.OverlapCircleAll(Vector2.Zero, 0.05f, PhysicsScene.Track, small));
        Assert.Equal([a, b], small);
        // An empty buffer is a valid argument and gives 0 instead of an exception.
        Assert.Equal(0, scene.Physics.OverlapCircleAll(Vector2.Zero, 0.05f, PhysicsScene.Track, []));

        // Enabling again registers again, at the back.
        a.Enabled = false;
        a.Enabled = true;
        // The collider a is centred exactly on the query point, yet b answers, so registration
        // order decides and not closeness.
        Assert.Same(b, scene.Physics.OverlapCircle(Vector2.Zero, 0.05f, PhysicsScene.Track));
        // The buffer is reused with its old entries still in it, and results are written again
        // from index 0.
        Assert.Equal(3, scene.Physics.OverlapCircleAll(Vector2.Zero, 0.05f, PhysicsScene.Track, buffer));
        Assert.Equal([b, c, a], buffer[..3]);
    }

    [Fact]
    public void Tags_are_compared_exactly()
    {
        using var scene = new PhysicsScene();
        var finish = scene.Add<CircleCollider>("finish", Vector2.Zero);
        finish.Object.Tag = "Finish";

        var found = scene.Physics.OverlapCircle(Vector2.Zero, 0.05f, PhysicsScene.Track);

        Assert.NotNull(found);
        Assert.True(found.CompareTag("Finish"));
        Assert.False(found.CompareTag("Respawn"));
        // Differs from the tag only in case, and equals the object's name, so neither a
        // case-insensitive comparison nor one against the name would pass.
        Assert.False(found.CompareTag("finish"));
    }
}
