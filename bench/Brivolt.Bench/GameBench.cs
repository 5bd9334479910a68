using System.Diagnostics;
using System.Numerics;
using Brivolt.Game;
using Brivolt.Game.Audio;
using Brivolt.Game.Content;
using Brivolt.Game.Frontend;
using Brivolt.Game.Play;
using Brivolt.Game.Services;
using Brivolt.Platform.Hosting;

namespace Brivolt.Bench;

/// <summary>
/// The game scene as shipped, headless, with its save file on disk: the cost of a frame while the piece moves
/// along a level's track, and while the pause dialog animates open and shut, each as the median and 95th
/// percentile of its steady frames (those without a tap or a toggle) and the bytes those frames allocate, with how
/// many of them allocate at all. Then the frame of a click (count, refresh of the counters, the save's hand-over)
/// and the save's own share of it.
/// </summary>
public static class GameBench
{
    private const int Warmup = 600;
    private const int Frames = 3000;
    private const double Delta = 1.0 / 60.0;

    // The piece shuttles between a level's start and the first point of its reference solution: a move that is
    // known to stay on the track, whatever the level's design.
    private static Vector3 _cornerA;
    private static Vector3 _cornerB;

    private static Vector2 CornerA(HeadlessHost host) => host.ScreenOf(_cornerA);

    private static Vector2 CornerB(HeadlessHost host) => host.ScreenOf(_cornerB);

    public static int Run()
    {
        Console.WriteLine($"game scene frame cost (median and 95th percentile of {Frames} steady frames at 1/60 s; bytes allocated per steady frame)");
        // The first level whose solution needs more than one tap: its first move stays on the track and short of the finish.
        var level = Enumerable.Range(1, 10).First(n => ReferenceSolution.Load(GameSetup.DefaultContentDirectory, n).Taps.Count > 1);
        using var host = Start(level);
        var game = GameManager.instance!;
        var first = ReferenceSolution.Load(GameSetup.DefaultContentDirectory, level).Taps[0];
        var camera = Platform.Rendering.Camera.Main(host.Engine)!;
        var point = camera.ScreenToWorld(new Vector3(first.Screen, 0f));
        _cornerA = new Vector3(point.X, point.Y, 0f);
        _cornerB = game.player!.startPos;
        Tap(host, CornerA(host));
        host.StepSeconds(1.2);
        Release(host, Vector2.Zero);

        var lives = game.lives;
        var tick = 0;
        Report($"piece moving (a tap every 1.1 s, level {level})", Measure(host, () =>
        {
            if (tick++ % 66 != 0)
                return false;
            Tap(host, tick / 66 % 2 == 0 ? CornerA(host) : CornerB(host));
            return true;
        }));
        // Every tap must have been a move across the track, or the figure above is of a piece at rest.
        if (game.clicked < Frames / 66 || game.player!.die || game.lives != lives)
            throw new InvalidOperationException($"the piece did not shuttle along the track ({game.clicked} clicks, lives {lives} → {game.lives})");

        tick = 0;
        Report("pause dialog animating (a toggle every 0.25 s)", Measure(host, () =>
        {
            if (tick++ % 15 != 0)
                return false;
            game.Paused();
            return true;
        }));
        if (game.isPause)
            game.Paused();
        host.StepSeconds(0.5);

        SaveCost(host, game);
        LevelsBench.Run();
        return 0;
    }

    private static HeadlessHost Start(int level)
    {
        Singletons.Reset();
        var host = new HeadlessHost(new HeadlessOptions { PersistentStore = true });
        GameSetup.Register(host.Engine);
        // The headless shake keeps every request for tests to read; the bench's thousands of taps would grow
        // that record inside measured frames, which the desktop's shake (it keeps none) never does.
        if (host.Engine.Services.Shake is Platform.Services.HeadlessPictureShake shake)
            shake.Requests.Capacity = 1 << 14;
        host.Engine.Store.SetInt("CurrentLevel_0", level);
        host.Engine.Store.SetInt("CurrentLIVE_0", 3);
        host.Engine.Scenes.LoadNow(GameSetup.PlayGame);
        host.StepSeconds(1);
        return host;
    }

    private static void Tap(HeadlessHost host, Vector2 screen) => host.Engine.Input.FeedButton(Platform.Input.PointerButton.Primary, true, screen);

    private static void Release(HeadlessHost host, Vector2 screen) => host.Engine.Input.FeedButton(Platform.Input.PointerButton.Primary, false, screen);

    /// <summary>Runs frames, letting <paramref name="act"/> disturb some; times and allocations of the others.</summary>
    private static (double[] Times, double BytesPerFrame, int Allocating, long Most) Measure(HeadlessHost host, Func<bool> act)
    {
        var times = new List<double>(Frames);
        long bytes = 0;
        long most = 0;
        var steady = 0;
        var allocating = 0;
        for (var i = 0; times.Count < Frames; i++)
        {
            var disturbed = act();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Engine.RunFrame(Delta);
            var micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            var used = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (disturbed)
                Release(host, Vector2.Zero);
            // The frame after a disturbance settles what it started (a release, a sound's first block).
            if (i < Warmup || disturbed)
                continue;
            times.Add(micros);
            bytes += used;
            most = Math.Max(most, used);
            allocating += used > 0 ? 1 : 0;
            steady++;
        }
        return ([.. times], bytes / (double)steady, allocating, most);
    }

    private static void Report(string name, (double[] Times, double BytesPerFrame, int Allocating, long Most) result)
    {
        var times = result.Times;
        Array.Sort(times);
        Console.WriteLine($"  {name,-50} median {times[times.Length / 2],8:0.0} µs   p95 {times[times.Length * 95 / 100],8:0.0} µs   {result.BytesPerFrame,6:0.#} B/frame"
            + $"   ({result.Allocating} of {times.Length} frames allocate, at most {result.Most} B)");
    }

    /// <summary>A click's frame against a quiet one, and the end-of-frame save alone after a refresh of the counters.</summary>
    private static void SaveCost(HeadlessHost host, GameManager game)
    {
        // Sized for the whole run, so their growth is not counted in the click frames' bytes.
        var clicks = new List<double>(200);
        var quiet = new List<double>(200 * 70);
        long clickBytes = 0, mostClick = 0;
        var allocatingClicks = 0;
        for (var n = 0; n < 200; n++)
        {
            Tap(host, n % 2 == 0 ? CornerB(host) : CornerA(host));
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Engine.RunFrame(Delta);
            clicks.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            var used = GC.GetAllocatedBytesForCurrentThread() - allocated;
            clickBytes += used;
            mostClick = Math.Max(mostClick, used);
            allocatingClicks += used > 0 ? 1 : 0;
            Release(host, Vector2.Zero);
            for (var f = 0; f < 70; f++)
            {
                start = Stopwatch.GetTimestamp();
                host.Engine.RunFrame(Delta);
                if (f > 5)
                    quiet.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            }
        }
        var save = new List<double>();
        for (var n = 0; n < 200; n++)
        {
            game.clicked++;
            game.UpdateInfor();
            var start = Stopwatch.GetTimestamp();
            host.Engine.Store.FlushIfDirty();
            save.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            Thread.Sleep(16);
        }
        host.Engine.Store.WaitForWrites(TimeSpan.FromSeconds(30));
        Console.WriteLine($"  {"frame of a click (count, refresh, save hand-over)",-50} median {Stats.Median(clicks),8:0.0} µs   (a quiet frame: {Stats.Median(quiet):0.0} µs)"
            + $"   {clickBytes / (double)clicks.Count,6:0.#} B/frame   ({allocatingClicks} of {clicks.Count} click frames allocate, at most {mostClick} B)");
        Console.WriteLine($"  {"the save's frame-thread share (end-of-frame flush)",-50} median {Stats.Median(save),8:0.0} µs   (the write itself runs on the store's writer thread)");
    }
}
