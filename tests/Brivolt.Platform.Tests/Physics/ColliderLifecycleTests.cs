/*
 * Checks that physics queries agree with the scene at the moment they are asked: a collider that
 * is switched off, moved, reshaped or destroyed has to change the next answer. Tests build a small
 * scene, change something and query again. Apart from destruction, which is checked after a frame,
 * and the probe, which works inside physics steps, no frame runs between a change and its query.
 */
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Physics;

namespace Brivolt.Platform.Tests.Physics;

public sealed class ColliderLifecycleTests
{
    /// <summary>
    /// Lies inside the unit box a new BoxCollider has, but off its centre; a query of radius 0.05
    /// here reaches at most 0.15 along either axis.
    /// </summary>
    private static readonly Vector2 Under = new(0.1f, 0.1f);

    [Theory]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    [InlineData("component disabled")]
    public void A_collider_that_is_switched_off_is_not_found_until_switched_on(string how)
    {
        using var scene = new PhysicsScene();
        var parent = scene.Engine.CreateObject("level");
        var obj = scene.Engine.CreateObject("track", parent);
        obj.Layer = PhysicsScene.TrackLayer;
        var box = obj.AddComponent<BoxCollider>();
        Assert.Same(box, scene.Physics.OverlapCircle(Under, 0.05f, PhysicsScene.Track));

        Switch(false);
        Assert.Null(scene.Physics.OverlapCircle(Under, 0.05f, PhysicsScene.Track));
        // This ray along the x axis would run straight through the box if it were still there.
        Assert.False(scene.Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX, float.PositiveInfinity, PhysicsScene.Track, out _));
        // The scene holds no other collider, so zero shows that the box is no longer counted, not
        // merely filtered out of the answers.
        Assert.Equal(0, scene.Physics.ColliderCount);

        Switch(true);
        Assert.Same(box, scene.Physics.OverlapCircle(Under, 0.05f, PhysicsScene.Track));

        void Switch(bool on)
        {
            switch (how)
            {
                case "object inactive": obj.SetActive(on); break;
                case "parent inactive": parent.SetActive(on); break;
                case "component disabled": box.Enabled = on; break;
            }
        }
    }

    [Fact]
    public void A_collider_added_to_an_inactive_level_waits_for_it()
    {
        using var scene = new PhysicsScene();
        var level = scene.Engine.CreateObject("level");
        // Inactive before the collider is added, so adding the component alone mustn't make it
        // visible to queries.
        level.SetActive(false);
        var obj = scene.Engine.CreateObject("track", level);
        obj.Layer = PhysicsScene.TrackLayer;
        var box = obj.AddComponent<BoxCollider>();

        Assert.Null(scene.Physics.OverlapPoint(Vector2.Zero, PhysicsScene.Track));
        level.SetActive(true);
        Assert.Same(box, scene.Physics.OverlapPoint(Vector2.Zero, PhysicsScene.Track));
    }

    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("component")]
    public void A_destroyed_collider_is_gone_after_the_frame(string what)
    {
        using var scene = new PhysicsScene();
        var parent = scene.Engine.CreateObject("level");
        var obj = scene.Engine.CreateObject("track", parent);
        obj.Layer = PhysicsScene.TrackLayer;
        var box = obj.AddComponent<BoxCollider>();

        switch (what)
        {
            case "object": scene.Engine.Destroy(obj); break;
            case "parent": scene.Engine.Destroy(parent); break;
            case "component": scene.Engine.Destroy(box); break;
        }
        // Destruction is complete once the frame has run, so the queries come after it.
        scene.Host.Step();

        Assert.Null(scene.Physics.OverlapCircle(Under, 0.05f, PhysicsScene.Track));
        Assert.Equal(0, scene.Physics.ColliderCount);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    public void A_collider_moving_away_leaves_a_resting_query_point(string moved)
    {
        using var scene = new PhysicsScene();
        var level = scene.Engine.CreateObject("level");
        var obj = scene.Engine.CreateObject("track", level);
        obj.Layer = PhysicsScene.TrackLayer;
        var box = obj.AddComponent<BoxCollider>();
        // Both objects start at the origin, so moving either one shifts the box by the same amount
        // in the world.
        var mover = moved == "object" ? obj : level;
        Assert.Same(box, scene.Physics.OverlapCircle(Under, 0.05f, PhysicsScene.Track));

        mover.LocalPosition = new Vector3(3, 0, 0);
        Assert.Null(scene.Physics.OverlapCircle(Under, 0.05f, PhysicsScene.Track));
        // With no direction and no length the ray tests the point itself, and it has to miss as
        // the circle does: the box now spans x 2.5 to 3.5.
        Assert.False(scene.Physics.Raycast(Under, Vector2.Zero, 0f, PhysicsScene.Track, out _));

        mover.LocalPosition = new Vector3(0.5f, 0, 0);
        Assert.Same(box, scene.Physics.OverlapCircle(Under, 0.05f, PhysicsScene.Track));

        // Shrunk to a side of 0.1 and turned by 45 degrees, the box reaches about 0.07 from its
        // centre at x 0.5, so its left corner near 0.43 is well beyond the query's reach of 0.15.
        mover.LocalEulerAngles = new Vector3(0, 0, 45);
        mover.LocalScale = new Vector3(0.1f, 0.1f, 1);
        Assert.Null(scene.Physics.OverlapCircle(Under, 0.05f, PhysicsScene.Track));
    }

    [Fact]
    public void A_collider_moved_in_each_physics_step_is_followed_by_the_next_query()
    {
        using var scene = new PhysicsScene();
        var box = scene.Add<BoxCollider>("track", Vector2.Zero);
        var probe = scene.Engine.CreateObject("probe").AddComponent<Probe>();
        probe.Mover = box.Object;

        // Five physics steps a frame.
        scene.Host.Step(1, 0.1);
        // The first frame made steps 1 to 5, this one makes 6 to 10. After step 5 the box's left
        // edge is at 0, within the radius of 0.05; after step 6 it is at 0.1.
        scene.Host.Step(1, 0.1);

        // The probe moves the box 0.1 right per step before asking: its edge passes the probe's reach after five.
        Assert.Equal([true, true, true, true, true, false, false, false, false, false], probe.Seen);
    }

    [Fact]
    public void Changing_a_shape_field_is_seen_by_the_next_query()
    {
        using var scene = new PhysicsScene();
        var box = scene.Add<BoxCollider>("box", Vector2.Zero);
        var circle = scene.Add<CircleCollider>("circle", new Vector2(10, 0));
        var polygon = scene.Add<PolygonCollider>("polygon", new Vector2(20, 0));
        // Each point is 2 to the right of a shape's centre, beyond its default extent.
        Vector2[] probes = [new(2, 0), new(12, 0), new(22, 0)];
        foreach (var p in probes)
            Assert.Null(scene.Physics.OverlapPoint(p, PhysicsScene.Track));

        box.Size = new Vector2(5, 1);
        circle.Radius = 2.5f;
        polygon.Points = [new(-3, -1), new(3, -1), new(0, 2)];
        // Shifts the corners to (17.5, -1), (23.5, -1) and (20.5, 2). The right edge then crosses
        // y 0 at x 22.5, so the probe at 22 is inside; without the offset that edge would run
        // through the probe itself.
        polygon.Offset = new Vector2(0.5f, 0);

        Assert.Same(box, scene.Physics.OverlapPoint(probes[0], PhysicsScene.Track));
        Assert.Same(circle, scene.Physics.OverlapPoint(probes[1], PhysicsScene.Track));
        Assert.Same(polygon, scene.Physics.OverlapPoint(probes[2], PhysicsScene.Track));
        Assert.Equal(new Vector2(17.5f, -1), polygon.Bounds.Min);
    }

    /// <summary>Each physics step moves an object, then asks what lies under the origin.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Must be set before the first physics step, which uses it without a check.
        /// </summary>
        public SceneObject Mover = null!;
        public readonly List<bool> Seen = [];

        protected override void OnPhysicsStep()
        {
            // Moving first means that entry n of Seen, counted from 1, is for a box n × 0.1 to the
            // right.
            Mover.LocalPosition += new Vector3(0.1f, 0, 0);
            Seen.Add(Engine.Physics.OverlapCircle(Vector2.Zero, 0.05f, PhysicsScene.Track) is not null);
        }
    }
}
