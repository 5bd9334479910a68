using System.Diagnostics;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// A private X server (Xvfb on a display it picks itself) and, where PulseAudio is installed, a private sound
/// server with a silent sink, for the real-window tests. Both are stopped on dispose.
/// </summary>
public sealed class XSession : IDisposable
{
    private readonly Process _xvfb;
    private readonly Process? _pulse;

    /// <summary>
    /// The process and its address are kept apart because PulseAudio may have been started without
    /// its socket ever appearing. The address is then null, yet the process still has to be
    /// disposed of.
    /// </summary>
    private XSession(Process xvfb, string display, Process? pulse, string? pulseServer)
    {
        _xvfb = xvfb;
        Display = display;
        _pulse = pulse;
        PulseServer = pulseServer;
    }

    public string Display { get; }

    /// <summary>Address of the private sound server, or null when PulseAudio (with its recorder) is not installed.</summary>
    public string? PulseServer { get; }

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? Missing()
    {
        // PulseAudio is not looked for here, because the tests can run without sound.
        foreach (var tool in new[] { "Xvfb", "xdotool" })
            if (Which(tool) is null)
                return $"{tool} is not installed (apt-get install xvfb xdotool)";
        return null;
    }

    /// <summary>Ends the test as skipped, with the reason, when the window tests cannot run here (see <see cref="Missing"/>).</summary>
    public static void SkipUnlessReady()
    {
        if (Missing() is { } why)
            throw new SkipException(why);
    }

    /// <param name="screen">The screen's size in pixels, as Xvfb takes it.</param>
    /// <param name="serverOptions">More options for Xvfb (such as <c>-extension GLX</c> for a server without GL).</param>
    public static XSession Start(string folder, string screen = "1280x1024", params string[] serverOptions)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // No reset when the last client leaves, so resources merged into the server stay for the game to read.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen + "x24", "-nolisten", "tcp", "-noreset" }.Concat(serverOptions))
            start.ArgumentList.Add(a);
        var xvfb = Process.Start(start)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        // Xvfb writes the display number it took once it is ready for clients.
        var line = xvfb.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not start");
        var display = ":" + line.Trim();

        Process? pulse = null;
        string? server = null;
        if (Which("pulseaudio") is not null && Which("parec") is not null)
        {
            var runtime = Path.Combine(folder, "pulse");
            Directory.CreateDirectory(runtime);
            var p = new ProcessStartInfo("pulseaudio") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--use-pid-file=no",
                         "--load=module-null-sink sink_name=silent", "--load=module-native-protocol-unix auth-anonymous=1" })
                p.ArgumentList.Add(a);
            p.Environment["PULSE_RUNTIME_PATH"] = runtime;
            p.Environment["PULSE_STATE_PATH"] = runtime;
            p.Environment["HOME"] = folder;
            pulse = Process.Start(p)!;
            pulse.OutputDataReceived += (_, _) => { };
            pulse.ErrorDataReceived += (_, _) => { };
            pulse.BeginOutputReadLine();
            pulse.BeginErrorReadLine();
            var socket = Path.Combine(runtime, "native");
            for (var i = 0; i < 100 && !File.Exists(socket) && !pulse.HasExited; i++)
                Thread.Sleep(50);
            server = File.Exists(socket) ? "unix:" + socket : null;
        }
        return new XSession(xvfb, display, pulse, server);
    }

    /// <summary>
    /// Records <paramref name="seconds"/> of what plays into the private sound server's silent sink, as mono
    /// 44.1 kHz samples in −1..1.
    /// </summary>
    public float[] Record(double seconds)
    {
        var start = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-d", "silent.monitor", "--format=s16le", "--channels=1", "--rate=44100", "--raw" })
            start.ArgumentList.Add(a);
        start.Environment["PULSE_SERVER"] = PulseServer ?? throw new InvalidOperationException("no sound server");
        using var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // Two bytes for each 16-bit mono sample, so 1.0 second takes 88,200 bytes.
        var bytes = new byte[(int)(seconds * 44100) * 2];
        var read = 0;
        var stream = p.StandardOutput.BaseStream;
        // One read may return less than asked for, so it repeats until the buffer is full or the
        // stream ends.
        while (read < bytes.Length)
        {
            var n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0)
                break;
            read += n;
        }
        // Raw recording has no end of its own, so parec is killed once enough has arrived.
        p.Kill();
        p.WaitForExit(5000);
        // Sized by what was really read: if parec ended early the result is shorter than asked
        // for, and an odd last byte is dropped.
        var samples = new float[read / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BitConverter.ToInt16(bytes, i * 2) / 32768f;
        return samples;
    }

    /// <summary>Merges X resources (lines such as <c>Xft.dpi: 192</c>) into this server's, as a desktop does at login.</summary>
    public void MergeResources(string resources) => Run("xrdb", ["-merge", "-nocpp"], resources);

    /// <summary>Runs xdotool on this display and returns what it printed.</summary>
    public string XDo(params string[] args) => Run("xdotool", args);

    /// <summary>Runs an X client on this display and returns what it printed.</summary>
    public string Run(string tool, params string[] args) => Run(tool, args, null);

    // Long enough for a game's first window on a loaded machine; a client waiting for a window that never comes
    // (xdotool search --sync) fails the test then instead of holding the test run for ever.
    private static readonly TimeSpan ClientTimeout = TimeSpan.FromSeconds(60);

    private string Run(string tool, string[] args, string? input) => Run(tool, args, input, ClientTimeout);

    /// <summary>Runs an X client with its input; a client still running after <paramref name="timeout"/> is killed and reported.</summary>
    internal string Run(string tool, string[] args, string? input, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardInput = input is not null, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Display;
        using var p = Process.Start(start)!;
        // Read while waiting: reading to the end first would wait for the client however long it runs.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (input is not null)
        {
            p.StandardInput.Write(input);
            p.StandardInput.Close();
        }
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit(5000);
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish in {timeout.TotalSeconds:0} s");
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result}");
        return output.Result;
    }

    /// <summary>Whether <paramref name="tool"/> is on the PATH.</summary>
    public static bool Has(string tool) => Which(tool) is not null;

    /// <summary>
    /// Returns the first match in PATH order, or null; an unset PATH is treated as empty.
    /// </summary>
    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        foreach (var p in new[] { _pulse, _xvfb })
        {
            if (p is null)
                continue;
            try
            {
                if (!p.HasExited)
                    p.Kill();
                // Waiting up to 5 seconds lets the process finish before the caller deletes the
                // folder it was using.
                p.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            p.Dispose();
        }
    }
}
