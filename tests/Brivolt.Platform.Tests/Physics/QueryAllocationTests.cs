/*
 * Verifies that overlap and ray queries allocate no managed memory while the colliders they search
 * keep moving. It builds 300 colliders under one parent, runs a warm-up scroll, then measures the
 * thread's allocated bytes across a second scroll. Both scrolls share the same local functions,
 * and the hit counter shows that the queries did real work.
 */
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Physics;

namespace Brivolt.Platform.Tests.Physics;

public sealed class QueryAllocationTests
{
    [Fact]
    public void Queries_over_a_full_level_allocate_nothing_even_while_colliders_move()
    {
        using var scene = new PhysicsScene();
        var level = scene.Engine.CreateObject("level");
        for (var i = 0; i < 300; i++)
        {
            var obj = scene.Engine.CreateObject($"piece{i}", level);
            // The boxes go on layer 9, so track queries must filter them out while the Everything
            // query still sees them.
            obj.Layer = i % 3 == 0 ? 9 : PhysicsScene.TrackLayer;
            // Integer division lays out 20 columns and 15 rows: piece 45 lands at (-5, -5), and
            // the last, 299, at (9, 7).
            obj.LocalPosition = new Vector3(i % 20 - 10, i / 20 - 7, 0);
            obj.LocalEulerAngles = new Vector3(0, 0, i * 7);
            _ = (i % 3) switch
            {
                0 => (Collider)obj.AddComponent<BoxCollider>(),
                1 => obj.AddComponent<CircleCollider>(),
                _ => obj.AddComponent<PolygonCollider>(),
            };
        }
        var results = new Collider[16];
        var found = 0;
        // Warm-up on the same moving path as the measured frames, so first-call costs of the runtime stay out of them.
        Scroll(0f);

        // The counter covers the current thread only, so the queries have to run on it to be
        // measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Scroll(1f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without a hit, the zero above could just mean that the paths filling in results were not
        // reached.
        Assert.True(found > 0);

        void Scroll(float from)
        {
            for (var frame = 0; frame < 5; frame++)
            {
                // The whole level scrolls, so every cached shape is rebuilt.
                level.LocalPosition = new Vector3(from + 0.01f * frame, 0, 0);
                RunQueries();
            }
        }

        void RunQueries()
        {
            for (var q = 0; q < 100; q++)
            {
                // The points run from -9.7 to 9.3 across and -5 to 4 up, inside the grid.
                var p = new Vector2(q % 20 - 10 + 0.3f, q / 10 - 5);
                if (scene.Physics.OverlapCircle(p, 0.05f, PhysicsScene.Track) is not null)
                    found++;
                found += scene.Physics.OverlapCircleAll(p, 0.5f, LayerMask.Everything, results);
                if (scene.Physics.Raycast(p, new Vector2(1, 0.3f), float.PositiveInfinity, PhysicsScene.Track, out _))
                    found++;
                if (scene.Physics.Raycast(p, Vector2.Zero, 0f, PhysicsScene.Track, out _))
                    found++;
            }
        }
    }
}
