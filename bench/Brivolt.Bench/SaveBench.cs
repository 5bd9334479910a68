using System.Buffers;
using System.Diagnostics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Storage;

namespace Brivolt.Bench;

/// <summary>
/// Frame-thread cost of a save after a click: the store holds what a played game holds (about fifty keys), a
/// click changes the four run keys a display refresh writes, and the frame's end hands the change over. Measured
/// beside the same write done on the frame (serialise, temporary file, fsync, rename, folder fsync), which is
/// what the writer thread now carries. Clicks come 1/60 s apart, as frames do, so each write finishes in between.
/// </summary>
public static class SaveBench
{
    private const int Warmup = 200;
    private const int Clicks = 600;

    public static int Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brivolt-save-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var store = new PreferencesStore(new Log(), folder);
            Fill(store);
            store.Save();
            Console.WriteLine($"save after a click ({Clicks} clicks 1/60 s apart; data folder {folder})");
            Report("frame thread: change and hand-over (now)", Measure(store, s => s.FlushIfDirty()));
            store.WaitForWrites(TimeSpan.FromSeconds(30));
            var buffer = new ArrayBufferWriter<byte>(4096);
            var snapshot = new PreferencesSnapshot();
            Report("the same write done on the frame (before)", Measure(store, s =>
            {
                s.Snapshot(snapshot);
                PreferencesFile.Serialize(buffer, snapshot);
                PreferencesFile.WriteAtomically(s.FilePath!, buffer.WrittenSpan);
            }));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Fill(PreferencesStore store)
    {
        foreach (var suffix in new[] { "_0", "_1" })
        {
            foreach (var key in new[] { "CurrentLevel", "CurrentClicks", "CurrentLIVE", "TotalScore", "TotalClicks" })
                store.SetInt(key + suffix, 1);
            for (var n = 1; n <= 10; n++)
                store.SetInt($"CurrentScore{suffix}_{n}", n * 100);
        }
        for (var n = 1; n <= 10; n++)
            store.SetInt($"HighScore_{n}", n * 90);
        foreach (var key in new[] { "TotalHighScore", "SmallestKills", "LevelPassed", "FreeModeUnlocked", "Rated", "WakeUp", "Vibration", "control", "HighScore" })
            store.SetInt(key, 1);
        store.SetFloat("MusicVolume", 0.5f);
        store.SetFloat("SoundVolume", 1f);
    }

    private static double[] Measure(PreferencesStore store, Action<PreferencesStore> endOfFrame)
    {
        var times = new double[Clicks];
        for (var i = -Warmup; i < Clicks; i++)
        {
            var start = Stopwatch.GetTimestamp();
            store.SetInt("CurrentLevel_0", 3);
            store.SetInt("CurrentClicks_0", i + Warmup);
            store.SetInt("CurrentLIVE_0", 2 + (i & 1));
            store.SetInt("TotalScore_0", 1000 + i);
            endOfFrame(store);
            if (i >= 0)
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Thread.Sleep(16);
        }
        return times;
    }

    private static void Report(string name, double[] times)
    {
        Array.Sort(times);
        Console.WriteLine($"  {name,-46} median {times[times.Length / 2],8:0.0000} ms   p95 {times[times.Length * 95 / 100],8:0.0000} ms   max {times[^1],8:0.0000} ms");
    }
}
