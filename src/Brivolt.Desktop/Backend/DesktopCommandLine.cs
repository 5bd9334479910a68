using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Globalization;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The game's command line. Players see <c>--windowed</c>, <c>--fullscreen</c>, <c>--size WxH</c>,
/// <c>--data-dir DIR</c>, <c>--mute</c>, <c>--fps N</c>, <c>--scene NAME</c>, <c>--check-content</c> and <c>--help</c>.
/// Some options are left out of the help because they exist for the real-window tests and the benchmarks:
/// <c>--screenshot-after N --screenshot-path FILE</c> saves the window's picture as a PNG once N frames have been
/// presented (written to a temporary name and renamed, so a reader never sees half a file),
/// <c>--screenshot-strip FOLDER</c> keeps every frame of each scene's first second (see <see cref="ScreenshotStrip"/>),
/// <c>--diagnostics FILE</c> loads the test scenes from that assembly (see <see cref="DiagnosticsAssembly"/>), and
/// <c>--trace-store FILE</c> appends every change of the store to FILE as it is made (for the kill test).
/// An unknown option or a bad value prints what is wrong to standard error and gives exit code 2.
/// </summary>
internal static class DesktopCommandLine
{
    public const int BadUsage = 2;

    /// <summary>Largest side of a window, in pixels: more than any screen, and far below what the frame's pictures could hold.</summary>
    public const int MaxWindowSide = 8192;

    /// <summary>Largest window area, in pixels (4096 × 4096): each frame-sized picture then takes at most 64 MiB.</summary>
    public const long MaxWindowPixels = 4096L * 4096;

    /// <summary>
    /// Parses <paramref name="args"/>: options to run with, or an exit code when there is nothing to run
    /// (help printed: 0; bad input: 2).
    /// </summary>
    public static (DesktopOptions? Options, int ExitCode) Parse(string[] args, TextWriter output, TextWriter error)
    {
        var windowed = new Option<bool>("--windowed") { Description = "Run in a window this time, even if the game last closed full screen" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Run full screen this time (F11 or Alt+Enter switches)" };
        var size = new Option<(int, int)?>("--size")
        {
            Description = "Window size in pixels for this run, for example 800x1280 (else the size it last had)",
            HelpName = "WxH",
            CustomParser = r =>
            {
                var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                if (TryParseSize(text, out var s))
                    return s;
                r.AddError($"--size takes WIDTHxHEIGHT in pixels like 800x1280, at least {DesktopWindow.MinimumSize.Width}x{DesktopWindow.MinimumSize.Height}, "
                    + $"at most {MaxWindowSide} on a side and 4096x4096 in area; '{text}' is not that");
                return null;
            },
        };
        var dataDir = new Option<string?>("--data-dir") { Description = "One folder for the save file, settings, logs and screenshots", HelpName = "DIR" };
        var mute = new Option<bool>("--mute") { Description = "Play without sound" };
        var fps = new Option<int?>("--fps")
        {
            Description = $"Frames per second at most, {MinFps} to {MaxFps} (else the display's rate with vsync)",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, $"--fps takes a number of frames per second from {MinFps} to {MaxFps}"),
        };
        var scene = new Option<string?>("--scene") { Description = "Scene to open first", HelpName = "NAME" };
        var check = new Option<bool>("--check-content") { Description = "Load every content file, report what is wrong and exit" };
        var shotAfter = new Option<int?>("--screenshot-after") { Hidden = true, CustomParser = r => WholeNumber(r, "--screenshot-after takes a number of frames") };
        var shotPath = new Option<string?>("--screenshot-path") { Hidden = true };
        var quitAfter = new Option<int?>("--quit-after") { Hidden = true, CustomParser = r => WholeNumber(r, "--quit-after takes a number of frames") };
        var strip = new Option<string?>("--screenshot-strip") { Hidden = true };
        var traceStore = new Option<string?>("--trace-store") { Hidden = true };
        var diagnostics = new Option<string?>("--diagnostics") { Hidden = true };

        var root = new RootCommand("Brivolt: steer the piece through ten levels by clicking where it should go.")
        {
            windowed, fullscreen, size, dataDir, mute, fps, scene, check, shotAfter, shotPath, quitAfter, strip, traceStore, diagnostics,
        };
        // "Brivolt 1.0.0", not the bare number.
        foreach (var option in root.Options.OfType<VersionOption>())
            option.Action = new PrintVersion();
        var result = root.Parse(args);
        var problems = result.Errors.Select(e => e.Message).ToList();
        if (problems.Count == 0)
        {
            // Rules across options, checked once every value has parsed.
            if (result.GetValue(windowed) && result.GetValue(fullscreen))
                problems.Add("--windowed and --fullscreen cannot be used together");
            if (result.GetValue(shotAfter) is { } n && n < 1)
                problems.Add("--screenshot-after takes a number of frames of at least 1");
            if (result.GetValue(fps) is { } f && (f < MinFps || f > MaxFps))
                problems.Add($"--fps takes a number of frames per second from {MinFps} to {MaxFps}; {f} is not that");
            if (result.GetValue(quitAfter) is { } q && q < 1)
                problems.Add("--quit-after takes a number of frames of at least 1");
            if ((result.GetValue(shotAfter) is null) != (result.GetValue(shotPath) is null))
                problems.Add("--screenshot-after and --screenshot-path go together");
            if (result.GetValue(dataDir) is { } folder && string.IsNullOrWhiteSpace(folder))
                problems.Add($"--data-dir needs a folder; '{folder}' is blank");
            if (result.GetValue(scene) is "")
                problems.Add("--scene needs a scene name");
            if (result.GetValue(diagnostics) is { } file && !File.Exists(file))
                problems.Add($"--diagnostics takes the path of an assembly; there is no file '{file}'");
        }
        if (problems.Count > 0)
        {
            foreach (var e in problems)
                error.WriteLine(e);
            error.WriteLine("Run with --help to see the options.");
            return (null, BadUsage);
        }
        if (result.Action is not null && result.Action != root.Action)
        {
            // --help (or another built-in action such as --version) prints and ends here.
            var exit = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            if (result.Action is HelpAction)
                output.Write(HelpFooter);
            return (null, exit);
        }
        return (new DesktopOptions
        {
            Fullscreen = result.GetValue(fullscreen),
            Windowed = result.GetValue(windowed),
            Size = result.GetValue(size),
            DataDirectory = result.GetValue(dataDir),
            Mute = result.GetValue(mute),
            Fps = result.GetValue(fps),
            Scene = result.GetValue(scene),
            CheckContent = result.GetValue(check),
            ScreenshotAfter = result.GetValue(shotAfter),
            ScreenshotPath = result.GetValue(shotPath),
            QuitAfter = result.GetValue(quitAfter),
            ScreenshotStrip = result.GetValue(strip),
            TraceStore = result.GetValue(traceStore),
            Diagnostics = result.GetValue(diagnostics),
        }, 0);
    }

    /// <summary>
    /// Reads an option's one token as a whole number; anything else is an error in the player's words
    /// (<paramref name="takes"/> and the text given), never the parser's own, which names a .NET type.
    /// </summary>
    private static int? WholeNumber(System.CommandLine.Parsing.ArgumentResult r, string takes)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            return n;
        r.AddError($"{takes}; '{text}' is not a whole number");
        return null;
    }

    /// <summary>Bounds of <c>--fps</c>: below 10 the game is no longer playable; above 1000 a frame is shorter than the pacer's wake-up.</summary>
    public const int MinFps = 10, MaxFps = 1000;

    /// <summary>What <c>--help</c> adds after the options: the folders the game uses, its keys and its environment variables.</summary>
    public const string HelpFooter = """
        Folders:
          save file    $XDG_DATA_HOME/brivolt (default ~/.local/share/brivolt)
          settings     $XDG_CONFIG_HOME/brivolt/settings.json (default ~/.config/brivolt/settings.json)
          window       window.json beside the settings: the window's place when the game last closed
          logs         $XDG_STATE_HOME/brivolt/logs (default ~/.local/state/brivolt/logs)
          screenshots  Brivolt in the pictures folder ($XDG_PICTURES_DIR, ~/.config/user-dirs.dirs) when it
                       exists, else screenshots in the save file's folder
          cache        $XDG_CACHE_HOME/brivolt (default ~/.cache/brivolt), generated music and pictures
          With --data-dir DIR the save file, settings, window, logs and screenshots are all kept in DIR.

        Keys:
          F11, Alt+Enter  full screen or back to a window
          F12             save a screenshot
          Escape          back, as the mouse's back button
          Arrow keys      move the aiming ring over a level (finer with Shift); Space or Enter clicks there

        Environment:
          BRIVOLT_<Section>__<Key>  overrides a setting of settings.json, for example
                                    BRIVOLT_TimeService__Host=https://time.example
          BRIVOLT_NO_X11_EVENTS     read the mouse buttons once a frame instead of through X11's events

        """;

    /// <summary>
    /// Reads "WxH" (also "W×H" or "WXH"): whole numbers no smaller than the window's minimum size, no side above
    /// <see cref="MaxWindowSide"/> and no more than <see cref="MaxWindowPixels"/> in all.
    /// </summary>
    public static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text.Split('x', 'X', '×');
        if (parts.Length != 2)
            return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            return false;
        if (w < DesktopWindow.MinimumSize.Width || h < DesktopWindow.MinimumSize.Height || w > MaxWindowSide || h > MaxWindowSide
            || (long)w * h > MaxWindowPixels)
            return false;
        size = (w, h);
        return true;
    }

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(GameVersion.Line);
            return 0;
        }
    }
}
