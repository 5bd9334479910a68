using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Brivolt.Desktop.Tests;

/// <summary>The built game (<c>Brivolt.dll</c> beside the tests) running in an <see cref="XSession"/>.</summary>
public sealed partial class GameProcess : IDisposable
{
    public const int SigHup = 1;
    public const int SigInt = 2;
    public const int SigTerm = 15;
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    /// <param name="app">The folder of the game to run (a changed copy); the built game beside the tests by default.</param>
    /// <param name="oneFolder">
    /// Pass <c>--data-dir</c> (the default); without it the game finds its folders through the environment, which
    /// the test then sets, and <paramref name="dataDirectory"/> is only where the test expects the save.
    /// </param>
    public GameProcess(XSession x, string dataDirectory, IEnumerable<string> args, IDictionary<string, string>? environment = null, string? app = null,
        bool oneFolder = true)
    {
        DataDirectory = dataDirectory;
        LogPath = Path.Combine(dataDirectory, "logs", "brivolt.log");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(app ?? AppContext.BaseDirectory, "Brivolt.dll"));
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // The test scenes come from the diagnostics assembly beside the tests; the shipped game has none.
        start.ArgumentList.Add("--diagnostics");
        start.ArgumentList.Add(DiagnosticsFile);
        if (oneFolder)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataDirectory);
        }
        start.Environment["DISPLAY"] = x.Display;
        start.Environment["XDG_CACHE_HOME"] = CacheHome;
        // The session's own sound server, or none: a test game never plays through the desktop's.
        start.Environment["PULSE_SERVER"] = x.PulseServer ?? "unix:/nonexistent/brivolt-test-sound";
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
            start.Environment[k] = v;
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string DataDirectory { get; }

    public int ProcessId => _process.Id;

    /// <summary>
    /// The generated-content cache of the games the tests start: one beside the tests, so a test run neither
    /// fills the user's cache nor fights over it with other builds, and all but its first game read their music.
    /// </summary>
    public static string CacheHome => Path.Combine(AppContext.BaseDirectory, "test-cache");

    /// <summary>The assembly of the test scenes, built beside the tests.</summary>
    public static string DiagnosticsFile => Path.Combine(AppContext.BaseDirectory, "Brivolt.Diagnostics.dll");

    /// <summary>Where the test hook saves the first screenshot.</summary>
    public string Screenshot { get; init; } = "";

    /// <summary>The game's log file: <c>logs/brivolt.log</c> in the data folder unless the test says where else.</summary>
    public string LogPath { get; init; }

    public string Output
    {
        get
        {
            lock (_output)
                return _output.ToString();
        }
    }

    /// <summary>The game's log file as it is now.</summary>
    public string[] LogLines()
    {
        if (!File.Exists(LogPath))
            return [];
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Waits until <paramref name="condition"/> holds, failing with what the game printed when it never does.</summary>
    public void WaitFor(Func<bool> condition, string what, int seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"the game exited ({_process.ExitCode}) before {what}:\n{Output}");
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"no {what} within {seconds} s:\n{Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits for the game to end by itself and returns its exit code.</summary>
    public int WaitForExit(int seconds = 30)
    {
        if (!_process.WaitForExit(seconds * 1000))
            throw new TimeoutException($"the game did not end within {seconds} s:\n{Output}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Sends a POSIX signal to the game and returns its exit code.</summary>
    public int Stop(int signal)
    {
        if (kill(_process.Id, signal) != 0)
            throw new InvalidOperationException($"could not signal the game: errno {Marshal.GetLastPInvokeError()}");
        if (!_process.WaitForExit(30_000))
            throw new TimeoutException($"the game did not quit on signal {signal}:\n{Output}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>
    /// Whether this process ignores <paramref name="signal"/> (as a shell's background job ignores SIGINT); a
    /// child inherits that, and the game rightly leaves an ignored signal ignored.
    /// </summary>
    public static bool IgnoredHere(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        if (line is null)
            return false;
        var mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
        return (mask & (1UL << (signal - 1))) != 0;
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (_output)
            _output.AppendLine(line);
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int sig);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}
