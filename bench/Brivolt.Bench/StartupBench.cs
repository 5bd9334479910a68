using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Brivolt.Bench;

/// <summary>
/// <c>startup</c>: the game as a player starts it (500 × 800 window, <c>--mute</c>, its own first scene) against
/// the bench's bare raylib program (<see cref="BareWindow"/>), each run alone in turn as a child process and
/// watched from outside through /proc: start to first scene shown, peak resident memory at start-up (5 s after
/// the first scene), resident memory and process CPU over the rest of a run of <c>--seconds S</c> (default 60),
/// then the empty frame's CPU (<see cref="EmptyFrameBench"/>). The game first runs once on an empty content cache
/// (that start is reported on its own line), then on the cache that run filled, as every later start does.
/// </summary>
public static partial class StartupBench
{
    private const double Settle = 5;

    public static int Run(string[] args)
    {
        var seconds = BareWindow.Option(args, "--seconds") is > 0 and var s ? s : 60;
        var here = AppContext.BaseDirectory;
        var scratch = Directory.CreateTempSubdirectory("brivolt-startup-").FullName;
        try
        {
            string[] game = [Path.Combine(here, "Brivolt"), "--size", "500x800", "--mute", "--windowed", "--data-dir", Path.Combine(scratch, "data")];
            var env = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(scratch, "cache") };
            var cold = Watch(game, env, Settle + 1);
            var ours = Watch(game, env, seconds);
            var bare = Watch([Path.Combine(here, "Brivolt.Bench"), "bare"], env, seconds);
            var (cpuOurs, cpuBare) = EmptyFrame(Path.Combine(here, "Brivolt.Bench"));

            Console.WriteLine($"startup: the game against a bare raylib program, 500x800 window, --mute, each alone, {seconds} s a run");
            Console.WriteLine("| figure | Brivolt | bare raylib | ratio | goal |");
            Console.WriteLine("|---|---|---|---|---|");
            Row("peak memory (RSS) at start-up, MiB", ours.PeakMiB, bare.PeakMiB, "<= 1.5");
            Row($"RSS after {seconds} s on the first scene, MiB", ours.EndMiB, bare.EndMiB, "<= 1.5");
            Row("process CPU on the idle first scene, % of a core", ours.IdleCpu, bare.IdleCpu, "<= 1.3");
            Row("CPU of a frame with an empty draw list, ms", cpuOurs, cpuBare, "<= 1.5");
            Row("start -> first scene shown, s", ours.FirstSeconds, bare.FirstSeconds, "<= 3");
            Console.WriteLine($"first start on an empty content cache: first scene shown after {cold.FirstSeconds:0.00} s, peak RSS {cold.PeakMiB:0} MiB");
            return 0;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static void Row(string figure, double ours, double bare, string goal) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {figure} | {ours:0.##} | {bare:0.##} | {ours / bare:0.00} | {goal} |"));

    private sealed record Watched(double FirstSeconds, double PeakMiB, double EndMiB, double IdleCpu);

    /// <summary>
    /// Runs a command until <paramref name="seconds"/> after its first shown frame, then ends it with SIGTERM.
    /// </summary>
    private static Watched Watch(string[] command, Dictionary<string, string> env, double seconds)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command[1..])
            start.ArgumentList.Add(a);
        foreach (var (k, v) in env)
            start.Environment[k] = v;
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"{command[0]} did not start");
        var first = new TaskCompletionSource<double>();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && FirstShown().Match(line) is { Success: true } m)
                first.TrySetResult(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) / 1000);
        };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!first.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            child.Kill();
            throw new InvalidOperationException($"{Path.GetFileName(command[0])} showed nothing within 60 s");
        }
        Thread.Sleep(TimeSpan.FromSeconds(Math.Min(Settle, seconds)));
        var peak = ProcessCpu.StatusMiB(child.Id, "VmHWM");
        var cpu0 = ProcessCpu.Seconds(child.Id);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(Math.Max(seconds - Settle, 1)));
        var cpu = (ProcessCpu.Seconds(child.Id) - cpu0) / clock.Elapsed.TotalSeconds * 100;
        var end = ProcessCpu.StatusMiB(child.Id, "VmRSS");
        // SIGTERM: the game saves and closes as when the player quits.
        _ = Kill(child.Id, 15);
        if (!child.WaitForExit(TimeSpan.FromSeconds(10)))
            child.Kill();
        child.WaitForExit();
        return new Watched(first.Task.Result, peak, end, cpu);
    }

    private static (double Ours, double Bare) EmptyFrame(string bench)
    {
        var start = new ProcessStartInfo(bench) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("emptyframe");
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var m = EmptyCpu().Match(output);
        if (!m.Success)
            throw new InvalidOperationException("the empty-frame bench printed no figures:\n" + output);
        return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    [GeneratedRegex(@"First (?:scene|frame) shown (\d+) ms after start")]
    private static partial Regex FirstShown();

    [GeneratedRegex(EmptyFrameBench.CpuLine + @" \(ms\): game ([\d.]+)\s+bare clear and swap ([\d.]+)")]
    private static partial Regex EmptyCpu();
}
