using System.Diagnostics;
using System.Globalization;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Brivolt.Bench;

/// <summary>
/// <c>startup</c>: the game as a player starts it (500 × 800 window, <c>--mute</c>) against the bench's bare raylib
/// program (<see cref="BareWindow"/>), each run alone in turn as a child process and watched from outside through
/// /proc: start to first scene shown, peak resident memory at start-up (5 s after the first scene), resident memory
/// and process CPU over the rest of a run of <c>--seconds S</c> (default 60), then the empty frame's CPU
/// (<see cref="EmptyFrameBench"/>). Both programs first start once on an empty cache (the content cache and the GL
/// shader cache, both under <c>XDG_CACHE_HOME</c>), then on the cache their first start filled, as every later
/// start does. The game runs three times on that cache: on its menu, on the game scene at rest (level 1, the piece
/// standing) and on the game scene while playing, a click a second on the track above and below the piece, sent
/// through xdotool, so the piece slides up and down it. The warm start is then timed again over several short
/// starts of each, in turn, and reported as each program's median, after a dozen short starts of each that are not
/// timed: the software driver's shader cache still takes in one more piece of drawing code at each of the game's
/// first starts (about 16 ms each, one each start, whatever the run's length), and stops growing after about ten. The first line says how both were compiled:
/// the bench built for the JIT alone, or published compiled ahead as the installed game is.
/// </summary>
public static partial class StartupBench
{
    private const double Settle = 5;
    private const int WarmStarts = 7;
    private const int SettlingStarts = 12;

    public static int Run(string[] args)
    {
        var seconds = BareWindow.Option(args, "--seconds") is > 0 and var s ? s : 60;
        var here = AppContext.BaseDirectory;
        var scratch = Directory.CreateTempSubdirectory("brivolt-startup-").FullName;
        try
        {
            string[] game = [Path.Combine(here, "Brivolt"), "--size", "500x800", "--mute", "--windowed", "--data-dir", Path.Combine(scratch, "data")];
            string[] bare = [Path.Combine(here, "Brivolt.Bench"), "bare"];
            var env = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(scratch, "cache") };
            var bareEnv = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(scratch, "bare-cache") };
            var load = File.ReadAllText("/proc/loadavg").Split(' ')[..3];
            var cold = Watch(game, env, Settle + 1);
            var bareCold = Watch(bare, bareEnv, Settle + 1);
            var ours = Watch(game, env, seconds);
            var rest = Watch([.. game, "--scene", "PlayGame"], env, seconds);
            var playing = Watch([.. game, "--scene", "PlayGame"], env, seconds, ClickASecond);
            var yard = Watch(bare, bareEnv, seconds);
            // One start is one sample of a figure the machine moves by tens of milliseconds: more warm starts, game
            // and bare program in turn, and the median of each; timed once the driver's shader cache has settled.
            _ = Starts([.. game, "--quit-after", "3"], env, [.. bare, "--frames", "3"], bareEnv, SettlingStarts);
            var (startOurs, startBare) = Starts([.. game, "--quit-after", "3"], env, [.. bare, "--frames", "3"], bareEnv, WarmStarts);
            var (cpuOurs, cpuBare) = EmptyFrame(Path.Combine(here, "Brivolt.Bench"));
            var after = File.ReadAllText("/proc/loadavg").Split(' ')[..3];

            Console.WriteLine($"startup: the game against a bare raylib program, 500x800 window, --mute, each alone, {seconds} s a run");
            Console.WriteLine($"both built {Build(Path.Combine(here, "Brivolt.dll"))}");
            Console.WriteLine($"load average {string.Join(' ', load)} at the start, {string.Join(' ', after)} at the end ({Environment.ProcessorCount} cores)");
            Console.WriteLine("| figure | Brivolt | bare raylib | ratio | goal |");
            Console.WriteLine("|---|---|---|---|---|");
            Row("peak memory (RSS) at start-up, MiB", ours.PeakMiB, yard.PeakMiB, "<= 1.3");
            Row("peak memory (RSS) at a start on an empty cache, MiB", cold.PeakMiB, bareCold.PeakMiB, "<= 1.5");
            Row($"RSS after {seconds} s on the first scene, MiB", ours.EndMiB, yard.EndMiB, "<= 1.3");
            Row("process CPU on the idle first scene, % of a core", ours.IdleCpu, yard.IdleCpu, "<= 1.0");
            Row("process CPU on the game scene at rest, % of a core", rest.IdleCpu, yard.IdleCpu, "<= 1.1");
            Row("process CPU while playing (a click a second), % of a core", playing.IdleCpu, yard.IdleCpu, "<= 1.2");
            Row("CPU of a frame with an empty draw list, ms", cpuOurs, cpuBare, "<= 1.5");
            Row($"start -> first scene shown, ms (median of {WarmStarts} starts each, in turn)", startOurs * 1000, startBare * 1000, "<= 2");
            // The start right after the first one, before the driver's shader cache has settled, for what a new player meets.
            Row("start -> first scene shown, the second start, ms", ours.FirstSeconds * 1000, yard.FirstSeconds * 1000, "");
            Row("start -> first scene shown on an empty cache, ms", cold.FirstSeconds * 1000, bareCold.FirstSeconds * 1000, "<= 1000 ms");
            return 0;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    // Level 1's track runs up the middle of the window, the finish ring at its top. Clicks on the track below the
    // ring keep the piece sliding up and down it without finishing; both points are inside xvfb-run's 640 x 480
    // screen, where the window's top part shows.
    private static void ClickASecond(int pid, CancellationToken stop)
    {
        var window = Xdotool("search", "--sync", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^Brivolt$").Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        if (window is null)
            return;
        for (var n = 0; !stop.WaitHandle.WaitOne(TimeSpan.FromSeconds(1)); n++)
            _ = Xdotool("mousemove", "--window", window, "250", n % 2 == 0 ? "320" : "460", "click", "1");
    }

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start (apt-get install xdotool)");
        var output = child.StandardOutput.ReadToEndAsync();
        // A window that never comes (the game ended early) must not hold the bench: the search is given up.
        if (!child.WaitForExit(TimeSpan.FromSeconds(10)))
            child.Kill();
        child.WaitForExit();
        return output.Result;
    }

    /// <summary>How the game's assembly (and, built with it, the bench's bare program) was compiled: for the JIT alone, or ahead.</summary>
    private static string Build(string assembly)
    {
        using var reader = new PEReader(File.OpenRead(assembly));
        return reader.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0
            ? "compiled ahead (ReadyToRun), as install.sh and tarball.sh ship the game"
            : "for the JIT alone, as dotnet run and dotnet build make them";
    }

    private static void Row(string figure, double ours, double bare, string goal) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {figure} | {ours:0.##} | {bare:0.##} | {ours / bare:0.00} | {goal} |"));

    private sealed record Watched(double FirstSeconds, double PeakMiB, double EndMiB, double IdleCpu);

    /// <summary>
    /// Runs a command until <paramref name="seconds"/> after its first shown frame, then ends it with SIGTERM.
    /// </summary>
    private static Watched Watch(string[] command, Dictionary<string, string> env, double seconds, Action<int, CancellationToken>? play = null)
    {
        // On a machine shared with other X servers a start now and then finds no display; that run is told and repeated.
        for (var attempt = 1; ; attempt++)
        {
            var watched = TryWatch(command, env, seconds, play, out var ended);
            if (watched is not null)
                return watched;
            if (attempt == 2)
                throw new InvalidOperationException($"{Path.GetFileName(command[0])} showed nothing twice: {ended}");
            Console.WriteLine($"({Path.GetFileName(command[0])} showed nothing: {ended}; run again)");
        }
    }

    /// <summary>Starts <paramref name="command"/> with <paramref name="env"/> added to its environment, both outputs read by the caller.</summary>
    private static Process Launch(string[] command, Dictionary<string, string> env)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command[1..])
            start.ArgumentList.Add(a);
        foreach (var (k, v) in env)
            start.Environment[k] = v;
        return Process.Start(start) ?? throw new InvalidOperationException($"{command[0]} did not start");
    }

    private static Watched? TryWatch(string[] command, Dictionary<string, string> env, double seconds, Action<int, CancellationToken>? play, out string ended)
    {
        ended = "";
        using var child = Launch(command, env);
        var first = new TaskCompletionSource<double>();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && FirstShown().Match(line) is { Success: true } m)
                first.TrySetResult(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) / 1000);
        };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        var clock0 = Stopwatch.StartNew();
        while (!first.Task.Wait(TimeSpan.FromMilliseconds(100)))
        {
            if (child.HasExited || clock0.Elapsed > TimeSpan.FromSeconds(60))
            {
                ended = child.HasExited ? $"it ended with exit code {child.ExitCode}" : "nothing within 60 s";
                if (!child.HasExited)
                    child.Kill();
                child.WaitForExit();
                return null;
            }
        }
        using var stop = new CancellationTokenSource();
        var player = play is null ? Task.CompletedTask : Task.Run(() => play(child.Id, stop.Token));
        Thread.Sleep(TimeSpan.FromSeconds(Math.Min(Settle, seconds)));
        var peak = ProcessCpu.StatusMiB(child.Id, "VmHWM");
        var cpu0 = ProcessCpu.Seconds(child.Id);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(Math.Max(seconds - Settle, 1)));
        var cpu = (ProcessCpu.Seconds(child.Id) - cpu0) / clock.Elapsed.TotalSeconds * 100;
        var end = ProcessCpu.StatusMiB(child.Id, "VmRSS");
        stop.Cancel();
        player.Wait();
        // SIGTERM: the game saves and closes as when the player quits.
        _ = Kill(child.Id, 15);
        if (!child.WaitForExit(TimeSpan.FromSeconds(10)))
            child.Kill();
        child.WaitForExit();
        return new Watched(first.Task.Result, peak, end, cpu);
    }

    /// <summary>The median start to first shown frame of each command, started <paramref name="count"/> times in turn; each quits by itself.</summary>
    private static (double Ours, double Bare) Starts(string[] game, Dictionary<string, string> env, string[] bare, Dictionary<string, string> bareEnv, int count)
    {
        var ours = new List<double>();
        var yard = new List<double>();
        for (var i = 0; i < count; i++)
        {
            ours.Add(Start(game, env));
            yard.Add(Start(bare, bareEnv));
        }
        return (Stats.Median(ours), Stats.Median(yard));
    }

    private static double Start(string[] command, Dictionary<string, string> env)
    {
        using var child = Launch(command, env);
        var error = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        if (!child.WaitForExit(TimeSpan.FromSeconds(60)))
            child.Kill();
        child.WaitForExit();
        var m = FirstShown().Match(output);
        return m.Success
            ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) / 1000
            : throw new InvalidOperationException($"{Path.GetFileName(command[0])} showed nothing (exit code {child.ExitCode}): {error.Result}");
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
