using System.Diagnostics;

namespace Brivolt.Desktop.Tests;

/// <summary>One run of the built game (<c>Brivolt.dll</c> beside the tests, or a copy of it) to its end, with what it printed.</summary>
public sealed record GameRun(int Exit, string Output, string Error)
{
    /// <summary>Runs the game with <paramref name="args"/>; no display unless <paramref name="environment"/> gives one.</summary>
    public static GameRun Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? app = null, IEnumerable<string>? prefix = null)
    {
        var command = prefix?.ToList() ?? [];
        command.Add("dotnet");
        command.Add(Path.Combine(app ?? AppContext.BaseDirectory, "Brivolt.dll"));
        command.AddRange(args);
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1))
            start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["XDG_CACHE_HOME"] = GameProcess.CacheHome;
        // A test game never plays through the desktop's sound server.
        start.Environment["PULSE_SERVER"] = "unix:/nonexistent/brivolt-test-sound";
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
            start.Environment[k] = v;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill();
            throw new TimeoutException($"the game did not end: {string.Join(' ', command)}");
        }
        return new GameRun(process.ExitCode, output.Result, error.Result);
    }

    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
