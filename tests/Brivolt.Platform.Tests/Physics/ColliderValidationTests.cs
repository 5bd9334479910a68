/*
 * Checks that faulty collider shapes and query arguments are reported in a way that leads to the
 * culprit. A bad shape is logged when enabled and makes a query that meets it throw, both naming
 * the fault and the object's path; a bad argument makes the query throw with the query's name.
 * Descriptive strings drive the theories, and Build and the switch over queries turn them into the
 * case itself, so a new string needs an arm there too.
 */
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Physics;

namespace Brivolt.Platform.Tests.Physics;

public sealed class ColliderValidationTests
{
    /// <summary>
    /// The first string picks the shape in Build; the second is text that the log and the exception
    /// must both contain, a field name or a phrase for the fault.
    /// </summary>
    public static TheoryData<string, string> BadShapes => new()
    {
        { "box size NaN", "Size" },
        { "box size negative", "Size" },
        { "circle radius NaN", "Radius" },
        { "circle radius negative", "Radius" },
        { "offset infinite", "Offset" },
        { "polygon of two points", "at least 3" },
        { "polygon on one line", "no area" },
        { "polygon bow-tie", "cross" },
        { "polygon repeated point", "same point" },
        { "polygon NaN point", "Points[1]" },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void A_bad_shape_is_reported_with_its_field_and_object(string bad, string mentioned)
    {
        using var scene = new PhysicsScene();
        var level = scene.Engine.CreateObject("level");
        var piece = scene.Engine.CreateObject("piece", level);
        // The query below looks at the track layer, so without this it would pass the piece by and
        // throw nothing.
        piece.Layer = PhysicsScene.TrackLayer;

        // Enabling reports the fault at once, in the log ...
        Build(piece, bad);
        Assert.True(scene.LogSink.Contains(mentioned, LogLevel.Error));
        Assert.True(scene.LogSink.Contains("/level/piece", LogLevel.Error));

        // ... and every query that meets the collider refuses with the same account.
        var ex = Assert.ThrowsAny<ArgumentException>(() => scene.Physics.OverlapCircle(Vector2.Zero, 1f, PhysicsScene.Track));
        Assert.Contains("/level/piece", ex.Message);
        Assert.Contains(mentioned, ex.Message);
    }

    [Fact]
    public void A_shape_put_right_is_found_again()
    {
        using var scene = new PhysicsScene();
        var circle = scene.Add<CircleCollider>("piece", Vector2.Zero);
        // The circle is valid when added and goes bad afterwards, so the change has to be noticed
        // by the next query.
        circle.Radius = float.NaN;
        Assert.ThrowsAny<ArgumentException>(() => scene.Physics.OverlapPoint(Vector2.Zero, PhysicsScene.Track));

        circle.Radius = 0.25f;

        // Setting a good radius is enough: the circle isn't disabled or added again before it is
        // found.
        Assert.Same(circle, scene.Physics.OverlapPoint(Vector2.Zero, PhysicsScene.Track));
    }

    /// <summary>
    /// The first word also picks the query name expected in the message: circle, all and point have
    /// their own, and other beginnings count as a raycast.
    /// </summary>
    public static TheoryData<string> BadQueries => new()
    {
        "circle radius NaN", "circle radius negative", "circle centre NaN", "all radius infinite", "point NaN",
        "ray direction NaN", "ray distance negative", "ray distance NaN", "ray origin infinite",
    };

    [Theory]
    [MemberData(nameof(BadQueries))]
    public void A_bad_query_is_refused_with_a_message_naming_it(string bad)
    {
        using var scene = new PhysicsScene();
        var physics = scene.Physics;
        var mask = LayerMask.Everything;
        // The calls are wrapped in lambdas so that nothing runs until ThrowsAny. No collider is in
        // the scene, so the refusal comes from the arguments alone. An unknown string throws here,
        // outside the assert, and fails the test.
        Action query = bad switch
        {
            "circle radius NaN" => () => physics.OverlapCircle(Vector2.Zero, float.NaN, mask),
            "circle radius negative" => () => physics.OverlapCircle(Vector2.Zero, -1f, mask),
            "circle centre NaN" => () => physics.OverlapCircle(new Vector2(float.NaN, 0), 1f, mask),
            "all radius infinite" => () => physics.OverlapCircleAll(Vector2.Zero, float.PositiveInfinity, mask, new Collider[1]),
            "point NaN" => () => physics.OverlapPoint(new Vector2(0, float.NaN), mask),
            "ray direction NaN" => () => physics.Raycast(Vector2.Zero, new Vector2(float.NaN, 1), 1f, mask, out _),
            "ray distance negative" => () => physics.Raycast(Vector2.Zero, Vector2.UnitX, -1f, mask, out _),
            "ray distance NaN" => () => physics.Raycast(Vector2.Zero, Vector2.UnitX, float.NaN, mask, out _),
            "ray origin infinite" => () => physics.Raycast(new Vector2(float.NegativeInfinity, 0), Vector2.UnitX, 1f, mask, out _),
            _ => throw new ArgumentException(bad),
        };

        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException, which Throws
        // would reject.
        var ex = Assert.ThrowsAny<ArgumentException>(query);
        var queryName = bad.StartsWith("circle", StringComparison.Ordinal) ? "OverlapCircle"
            : bad.StartsWith("all", StringComparison.Ordinal) ? "OverlapCircleAll"
            : bad.StartsWith("point", StringComparison.Ordinal) ? "OverlapPoint" : "Raycast";
        Assert.Contains(queryName, ex.Message);
    }

    /// <summary>
    /// The collider is set up before AddComponent takes it, so it is already bad when first
    /// enabled. In the bow-tie the edge from (0, 0) to (1, 1) crosses the one from (1, 0) to (0, 1)
    /// at (0.5, 0.5); the points on one line have x equal to y, which leaves an area of 0. An
    /// unknown string gives null and throws.
    /// </summary>
    private static void Build(SceneObject obj, string bad) => obj.AddComponent(bad switch
    {
        "box size NaN" => new BoxCollider { Size = new Vector2(float.NaN, 1) },
        "box size negative" => new BoxCollider { Size = new Vector2(1, -1) },
        "circle radius NaN" => new CircleCollider { Radius = float.NaN },
        "circle radius negative" => new CircleCollider { Radius = -0.5f },
        "offset infinite" => new CircleCollider { Offset = new Vector2(0, float.PositiveInfinity) },
        "polygon of two points" => new PolygonCollider { Points = [new(0, 0), new(1, 0)] },
        "polygon on one line" => new PolygonCollider { Points = [new(0, 0), new(1, 1), new(3, 3)] },
        "polygon bow-tie" => new PolygonCollider { Points = [new(0, 0), new(1, 1), new(1, 0), new(0, 1)] },
        "polygon repeated point" => new PolygonCollider { Points = [new(0, 0), new(1, 0), new(1, 0), new(0, 1)] },
        "polygon NaN point" => new PolygonCollider { Points = [new(0, 0), new(float.NaN, 0), new(0, 1)] },
        _ => (Collider)null!,
    } ?? throw new ArgumentException(bad));
}
