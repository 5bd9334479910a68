/*
 * Checks that switching a collider off keeps the others in registration order, and that switching
 * it on again puts it last. The theory takes out each of four positions in turn and compares both
 * query forms with the expected order.
 */
using System.Numerics;
using Brivolt.Platform.Physics;

namespace Brivolt.Platform.Tests.Physics;

public sealed class RegistrationOrderTests
{
    // Dropping a collider must close the gap in place: swapping the last one into it would reorder the rest.
    [Theory]
    [InlineData(0, new[] { 1, 2, 3 })]
    [InlineData(1, new[] { 0, 2, 3 })]
    [InlineData(2, new[] { 0, 1, 3 })]
    [InlineData(3, new[] { 0, 1, 2 })]
    public void Switching_one_off_keeps_the_rest_in_order_and_it_comes_back_last(int off, int[] rest)
    {
        using var scene = new PhysicsScene();
        // Offsets of at most 0.1 keep all four over the origin, so a missing result can only come
        // from the switching.
        Collider[] all =
        [
            scene.Add<BoxCollider>("a", Vector2.Zero),
            scene.Add<CircleCollider>("b", new Vector2(0.1f, 0)),
            scene.Add<PolygonCollider>("c", new Vector2(-0.1f, 0)),
            scene.Add<BoxCollider>("d", new Vector2(0, 0.1f)),
        ];
        var buffer = new Collider[8];

        all[off].Enabled = false;
        Assert.Equal(3, scene.Physics.OverlapCircleAll(Vector2.Zero, 0.05f, PhysicsScene.Track, buffer));
        Assert.Equal(rest.Select(i => all[i]), buffer[..3]);
        Assert.Same(all[rest[0]], scene.Physics.OverlapCircle(Vector2.Zero, 0.05f, PhysicsScene.Track));

        all[off].Enabled = true;
        Assert.Equal(4, scene.Physics.OverlapCircleAll(Vector2.Zero, 0.05f, PhysicsScene.Track, buffer));
        // With off = 1 the order goes from a, c, d to a, c, d, b.
        Assert.Equal(rest.Select(i => all[i]).Append(all[off]), buffer[..4]);
    }
}
