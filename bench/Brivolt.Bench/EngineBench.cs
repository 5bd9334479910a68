using System.Diagnostics;
using System.Numerics;
using Brivolt.Bench.Load;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Physics;

namespace Brivolt.Bench;

/// <summary>
/// Engine cost per frame with the load of a busy level: 1,000 running tweens, 200 routines, 50 delayed calls and
/// 300 colliders on a scrolling parent under 100 circle queries a frame. The same frame is also measured with
/// each part alone and with an empty scene, side by side in one run, so the total can be read against its parts.
/// </summary>
public static class EngineBench
{
    private const int Frames = 3000;

    public static int Run()
    {
        Console.WriteLine("engine frame cost (median and 95th percentile of 3000 frames at 1/60 s after a warm-up to steady state; bytes allocated per steady frame)");
        Report("empty scene", _ => { });
        Report("timing only (1000 tweens, 200 routines, 50 delayed calls)", e => TimingLoad.Populate(e, 1000, 200, 50));
        Report("queries only (300 colliders, 100 circle queries)", e => QueryLoad.Populate(e, 300, 100));
        Report("full load", e =>
        {
            TimingLoad.Populate(e, 1000, 200, 50);
            QueryLoad.Populate(e, 300, 100);
        });
        return 0;
    }

    private static void Report(string name, Action<GameEngine> build)
    {
        using var host = new HeadlessHost();
        build(host.Engine);
        var (warmFrames, warmSeconds) = SteadyState.WarmUp(() => host.Engine.RunFrame(1.0 / 60.0));
        var times = new double[Frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Engine.RunFrame(1.0 / 60.0);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"  {name,-60} median {times[Frames / 2],8:0.0} µs   p95 {times[Frames * 95 / 100],8:0.0} µs   {bytes / (double)Frames,6:0.#} B/frame   (warm-up {warmFrames} frames, {warmSeconds:0.0} s)");
    }

    /// <summary>Colliders of the three kinds on a parent that scrolls every frame, and a component that queries them.</summary>
    private sealed class QueryLoad : Component
    {
        private SceneObject _map = null!;
        private int _queries;
        private float _t;
        public int Hits;

        public static void Populate(GameEngine engine, int colliders, int queries)
        {
            engine.Layers.Define(8, "Wall");
            var root = engine.CreateObject("QueryLoad");
            var map = engine.CreateObject("map", root);
            for (var i = 0; i < colliders; i++)
            {
                var obj = engine.CreateObject($"c{i}", map);
                obj.Layer = 8;
                obj.LocalPosition = new Vector3(i % 20 * 0.4f - 4f, i / 20 * 0.8f - 6f, 0);
                obj.LocalEulerAngles = new Vector3(0, 0, i * 7 % 90);
                switch (i % 3)
                {
                    case 0:
                        obj.AddComponent(new BoxCollider { Size = new Vector2(0.3f, 0.2f) });
                        break;
                    case 1:
                        obj.AddComponent(new CircleCollider { Radius = 0.15f });
                        break;
                    default:
                        obj.AddComponent(new PolygonCollider { Points = [new(-0.2f, -0.1f), new(0.2f, -0.1f), new(0.05f, 0.2f), new(-0.15f, 0.1f)] });
                        break;
                }
            }
            var load = root.AddComponent<QueryLoad>();
            load._map = map;
            load._queries = queries;
        }

        protected override void OnFrame()
        {
            _t += Clock.DeltaTime;
            _map.LocalPosition = new Vector3(0, FloatMath.Sin(_t) * 2f, 0);
            var mask = new LayerMask(1 << 8);
            for (var i = 0; i < _queries; i++)
            {
                var p = new Vector2(i % 10 * 0.8f - 4f, i / 10 * 1.2f - 6f);
                if (Engine.Physics.OverlapCircle(p, 0.05f, mask) is not null)
                    Hits++;
            }
        }
    }
}
