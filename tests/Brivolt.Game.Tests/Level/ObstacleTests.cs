using System.Numerics;
using Brivolt.Game.Level;
using Brivolt.Platform.Engine;

namespace Brivolt.Game.Tests.Level;

public sealed class ObstacleTests
{
    private static readonly Vector3 A = new(-2, 0, 0);
    private static readonly Vector3 B = new(2, 0, 0);

    [Fact]
    public void Sweeper_keeps_its_own_height_and_starts_after_its_delay_with_passes_of_its_drawn_time()
    {
        using var track = new Track();
        var sweeper = new ObjectLevel10
        {
            fromPos = new Vector3(-3, 7, 0),
            toPos = new Vector3(3, -1, 0),
            delayMin = 1.5f,
            delayMax = 1.5f,
            speedMin = 2,
            speedMax = 2,
        };
        var obj = track.Make("Sweeper", sweeper, new Vector3(0, 2, 0));
        track.Engine.Attach(obj);
        track.Watch(obj);
        track.RunTo(9);

        var from = new Vector3(-3, 2, 0);
        var to = new Vector3(3, 2, 0);
        Assert.All(track.Samples, s => Assert.Equal(2f, s.At[0].Y));
        Assert.All(track.Samples, s => Assert.InRange(s.At[0].X, -3f, 3f));
        // The first frame is at 1/64 s; the delay runs from there, then every pass lasts 2 s with no pause.
        var starts = track.PassStarts(0, from);
        Assert.Equal([Track.Dt + 1.5, Track.Dt + 3.5, Track.Dt + 5.5, Track.Dt + 7.5], starts);
        // A frame before a pass ends it has all but arrived; the frame before the first pass it had not moved.
        Assert.Equal(to.X, track.At(0, 3.5).X, 1);
        Assert.Equal(new Vector3(0, 2, 0), track.At(0, 1.5));
    }

    [Fact]
    public void Sweepers_draw_their_times_inside_their_ranges_from_the_engine_seed()
    {
        float[] Draw(int seed)
        {
            using var track = new Track(seed);
            var sweeper = new ObjectLevel10 { delayMin = 0.5f, delayMax = 2f, speedMin = 1f, speedMax = 3f };
            track.Engine.Attach(track.Make("Sweeper", sweeper));
            track.RunTo(0.1);
            return [sweeper.speed, sweeper.delay];
        }

        var one = Draw(7);
        Assert.InRange(one[0], 1f, 3f);
        Assert.InRange(one[1], 0.5f, 2f);
        Assert.Equal(one, Draw(7));
        Assert.NotEqual(one, Draw(8));
    }

    public static TheoryData<double?, double?, double[]> BridgeCycles => new()
    {
        // Untouched: passes at 1 and 2 s, a 5 s rest, the same again.
        { null, null, [1, 2, 8, 9, 15, 16] },
        // Deactivated in its first pass and activated again at 10 s: re-armed, it runs the one pass it had left
        // (i and the end points carry over), then rests and starts a whole cycle.
        { 1.5, 10, [11, 17, 18] },
    };

    [Theory]
    [MemberData(nameof(BridgeCycles))]
    public void Crossing_bridge_makes_two_passes_and_rests_re_arming_on_every_enable(double? off, double? on, double[] expected)
    {
        using var track = new Track();
        var bridge = new ObjectLevel4 { fromPos = A, toPos = B };
        var obj = track.Make("Bridge", bridge, new Vector3(0, 5, 0));
        track.Engine.Attach(obj);
        track.Watch(obj);
        if (off is { } o && on is { } n)
        {
            track.RunTo(o);
            obj.SetActive(false);
            track.RunTo(n);
            obj.SetActive(true);
        }
        track.RunTo(19);

        var starts = track.PassStarts(0, A, B).Where(t => t > (on ?? 0)).ToList();
        Assert.Equal(expected, starts);
        if (off is null)
        {
            Assert.Equal(new Vector3(0, 5, 0), track.At(0, 1 - Track.Dt));
            // The first pass runs from B to A, the second back: it rests on its level-data toPos.
            Assert.All(track.Samples.Where(s => s.Time >= 3 && s.Time < 8), s => Assert.Equal(B, s.At[0]));
            Assert.True(track.At(0, 1.5).X < 0f, "half way through the first pass it is nearer A");
        }
    }

    public static TheoryData<int[], int[]> Chains => new()
    {
        { [1, 2, 3], [0, 1, 2, 0, 1, 2, 0] },
        { [1], [0, 0, 0, 0] },
        // The third member's ID is past the end: it hands the turn back to the first.
        { [1, 2, 5], [0, 1, 2, 0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Chained_bridges_move_one_at_a_time_in_ID_order(int[] ids, int[] expected)
    {
        using var track = new Track();
        var group = new ObjectsLevel2 { speedTimeMove = 1f };
        var root = track.Make("Chain", group);
        var members = new List<SceneObject>();
        for (var k = 0; k < ids.Length; k++)
        {
            var from = new Vector3(k * 10, 0, 0);
            var member = new ObjectLevel2 { ID = ids[k], fromPos = from, toPos = from + new Vector3(0, 4, 0) };
            members.Add(track.Make("Bridge" + k, member, from, root));
        }
        group.objects = [.. members.Select(m => m.GetComponent<ObjectLevel2>()!)];
        track.Engine.Attach(root);
        track.Watch([.. members]);
        track.RunTo(expected.Length + 1);

        // The chain starts at the group's first frame (1/64 s); every pass lasts 1 s.
        for (var pass = 0; pass < expected.Length; pass++)
        {
            var mid = Track.Dt + pass + 0.5;
            var moving = Enumerable.Range(0, ids.Length)
                .Where(k => track.At(k, mid).Y is > 0f and < 4f && track.At(k, mid) != track.At(k, mid - Track.Dt))
                .ToList();
            Assert.Equal([expected[pass]], moving);
        }
    }

    [Fact]
    public void Ping_pong_chain_runs_each_member_from_its_toPos_first_then_back()
    {
        using var track = new Track();
        var group = new ObjectsLevel2 { loopPingPong = true };
        var root = track.Make("Chain", group);
        var member = new ObjectLevel2 { fromPos = A, toPos = B };
        var obj = track.Make("Bridge", member, A, root);
        group.objects = [member];
        track.Engine.Attach(root);
        track.Watch(obj);
        track.RunTo(3.5);

        Assert.True(track.At(0, Track.Dt + 0.5).X < -1.5f, "the first pass runs from B to A");
        Assert.True(track.At(0, Track.Dt + 1.5).X > 1.5f, "the second pass runs back to B");
        Assert.True(track.At(0, Track.Dt + 2.5).X < -1.5f);
    }

    [Theory]
    [InlineData(new int[0], "has no bridges to move")]
    // ID -1 hands the turn to place 0, which does not exist: after its one pass the chain stops.
    [InlineData(new[] { -1 }, "has no bridge at place 0")]
    public void Broken_chain_logs_and_its_bridges_come_to_rest(int[] ids, string message)
    {
        using var track = new Track();
        var group = new ObjectsLevel2();
        var root = track.Make("Chain", group);
        var members = ids.Select((id, k) => track.Make("Bridge" + k, new ObjectLevel2 { ID = id, fromPos = A, toPos = B }, A, root)).ToList();
        // A bridge below the chain that its list leaves out never gets a turn.
        var stray = track.Make("Stray", new ObjectLevel2 { ID = ids.Length + 1, fromPos = A, toPos = B }, Vector3.Zero, root);
        group.objects = [.. members.Select(m => m.GetComponent<ObjectLevel2>()!)];
        track.Engine.Attach(root);
        track.Watch([stray, .. members]);
        track.RunTo(3);

        Assert.True(track.Host.LogSink.Contains(message), message);
        Assert.All(track.Samples, s => Assert.Equal(Vector3.Zero, s.At[0]));
        Assert.All(track.Samples.Where(s => s.Time > 1.1), s => Assert.All(s.At.Skip(1), p => Assert.Equal(B, p)));
    }

    public static TheoryData<float, float, bool, int, Vector3> Conveyors => new()
    {
        // Passing maxPos.x to the right lands on minPos, all three coordinates, in that same frame.
        { 0.1f, 4.95f, false, 1, new Vector3(-5, 1, 0.5f) },
        { -0.1f, -4.95f, false, 1, new Vector3(5, 2, 0.25f) },
        // Moving left it never wraps at maxPos, moving right never at minPos.
        { -0.1f, 5.5f, false, 2, new Vector3(5.3f, 0, 0) },
        { 0.1f, -5.5f, false, 2, new Vector3(-5.3f, 0, 0) },
        { 0f, 3f, false, 30, new Vector3(3, 0, 0) },
        // One step per rendered frame, time scale or not.
        { 0.1f, 0f, true, 10, new Vector3(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Conveyors))]
    public void Conveyor_steps_every_frame_and_wraps_only_in_its_direction(float speed, float startX, bool paused, int frames, Vector3 expected)
    {
        using var track = new Track();
        var conveyor = new ObjectLevel6 { speedMove = speed, minPos = new Vector3(-5, 1, 0.5f), maxPos = new Vector3(5, 2, 0.25f) };
        var obj = track.Make("Conveyor", conveyor, new Vector3(startX, 0, 0));
        track.Engine.Attach(obj);
        if (paused)
            track.Engine.Clock.TimeScale = 0f;
        track.Host.Step(frames, Track.Dt);

        Assert.Equal(expected.X, obj.LocalPosition.X, 4);
        Assert.Equal(expected.Y, obj.LocalPosition.Y, 4);
        Assert.Equal(expected.Z, obj.LocalPosition.Z, 4);
    }

    [Fact]
    public void Two_platforms_with_one_starter_alternate_strictly()
    {
        using var track = new Track();
        var first = new ObjectsLevel7 { canStart = true, fromPos = A, toPos = B };
        var second = new ObjectsLevel7 { fromPos = new Vector3(0, -3, 0), toPos = new Vector3(0, 3, 0) };
        var one = track.Make("One", first);
        var two = track.Make("Two", second, new Vector3(9, 9, 0));
        using (track.Engine.Batch())
        {
            track.Engine.Attach(one);
            track.Engine.Attach(two);
        }
        track.Watch(one, two);
        track.RunTo(30);

        Assert.Equal(2, first.objectsLevel7.Length);
        Assert.Equal(2, second.objectsLevel7.Length);
        var t0 = Track.Dt;
        Assert.Equal([t0, t0 + 14, t0 + 28], track.PassStarts(0, A));
        Assert.Equal([t0 + 7, t0 + 21], track.PassStarts(1, second.fromPos));
        // Each rests at its end while the other runs.
        Assert.Equal(new Vector3(9, 9, 0), track.At(1, t0 + 3.5));
        Assert.Equal(B, track.At(0, t0 + 10.5));
        Assert.Equal(second.toPos, track.At(1, t0 + 17.5));
        Assert.Equal(0f, track.At(0, t0 + 3.5).X, 3);
    }
}
