using System.Diagnostics;
using Brivolt.Game;
using Brivolt.Game.Audio;
using Brivolt.Game.Content;
using Brivolt.Game.Frontend;
using Brivolt.Game.Play;
using Brivolt.Game.Services;
using Brivolt.Platform.Hosting;

namespace Brivolt.Bench;

/// <summary>
/// Every level of the game scene as its reference solution plays it, headless at 1/60 s: all ten are played once
/// to warm up (so the runtime has compiled the hot code fully by the time it is measured), then each again from a
/// fresh load, and that play's frames are measured from one second after the load to the finish, leaving out the
/// frames of a tap and the one after it. Per level the median and
/// 95th percentile frame and the bytes per frame, then the costliest level's median and the most bytes any
/// level's frames allocate (the goal is 0).
/// </summary>
public static class LevelsBench
{
    private const double Delta = 1.0 / 60.0;
    private const double Settle = 1.0;

    public static void Run()
    {
        Console.WriteLine("every level played by its reference solution (after a warm-up play of all ten; from 1 s after the load to the finish)");
        var worst = (Level: 0, Median: 0.0);
        var mostBytes = 0.0;
        for (var level = 1; level <= StaticStrings.TOTALLEVELS; level++)
            Play(level, ReferenceSolution.Load(GameSetup.DefaultContentDirectory, level), measure: false);
        for (var level = 1; level <= StaticStrings.TOTALLEVELS; level++)
        {
            var solution = ReferenceSolution.Load(GameSetup.DefaultContentDirectory, level);
            var (times, bytes, allocating) = Play(level, solution, measure: true);
            times.Sort();
            var median = times[times.Count / 2];
            Console.WriteLine($"  level {level,2}: median {median,7:0.0} µs   p95 {times[times.Count * 95 / 100],7:0.0} µs   {bytes,6:0.#} B/frame"
                + $"   ({allocating} of {times.Count} frames allocate)");
            if (median > worst.Median)
                worst = (level, median);
            mostBytes = Math.Max(mostBytes, bytes);
        }
        Console.WriteLine($"  costliest level: {worst.Level}, median frame {worst.Median:0.0} µs; most bytes per steady frame of any level: {mostBytes:0.#} (goal 0)");
    }

    private static (List<double> Times, double BytesPerFrame, int Allocating) Play(int level, ReferenceSolution solution, bool measure)
    {
        Singletons.Reset();
        using var host = new HeadlessHost();
        GameSetup.Register(host.Engine);
        host.Engine.Store.SetInt("CurrentLevel_0", level);
        host.Engine.Scenes.LoadNow(GameSetup.PlayGame);
        var start = host.Clock.RealTime;
        var times = new List<double>(1024);
        long bytes = 0;
        var allocating = 0;
        var next = 0;
        var released = true;
        while (GameManager.instance is not { isLevelComplete: true } && host.Clock.RealTime - start < 60)
        {
            var now = host.Clock.RealTime - start;
            var disturbed = false;
            if (!released)
            {
                host.Engine.Input.FeedButton(Platform.Input.PointerButton.Primary, false, solution.Taps[next - 1].Screen);
                released = true;
                disturbed = true;
            }
            else if (next < solution.Taps.Count && now + Delta / 2 >= solution.Taps[next].At)
            {
                host.Engine.Input.FeedButton(Platform.Input.PointerButton.Primary, true, solution.Taps[next].Screen);
                next++;
                released = false;
                disturbed = true;
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.Engine.RunFrame(Delta);
            var micros = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            // The finish sequence starts in the frame that completes the level: it is no steady frame either.
            var finishing = GameManager.instance?.player?.finish ?? false;
            if (!measure || disturbed || finishing || now < Settle)
                continue;
            times.Add(micros);
            bytes += used;
            allocating += used > 0 ? 1 : 0;
        }
        if (GameManager.instance is not { isLevelComplete: true })
            throw new InvalidOperationException($"level {level}: the reference solution did not finish it");
        return (times, times.Count == 0 ? 0 : bytes / (double)times.Count, allocating);
    }
}
