using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Brivolt.Desktop.Backend;
using Brivolt.Diagnostics;
using Raylib_cs;
using Xunit.Abstractions;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// The built game in a real window under Xvfb, on <see cref="DesktopTestScene"/>: its screenshot is read at known
/// design points through the letterbox, and real X clicks and keys must reach the engine at the design
/// coordinates they were aimed at. Two launches: one with a sound server, quit by SIGTERM; one where no audio
/// device can be opened, quit by SIGINT.
/// </summary>
public sealed partial class RealWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-window-").FullName;

    [SkippableFact]
    public void Picture_clicks_and_keys_go_through_the_letterbox_in_a_tall_window()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        using var game = Launch(x, "400x900", "tall", environment: null);
        CheckPicture(game.Screenshot, 400, 900);
        if (x.PulseServer is not null)
        {
            Assert.Contains(game.LogLines(), l => l.Contains("Sound through the system's audio device"));
            CheckTone(x.Record(1.0));
        }

        var window = x.XDo("search", "--sync", "--name", "^Brivolt$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var box = Letterbox.Fit(400, 900);
        Click(x, window, box, DesktopTestScene.CirclePoint, 1);
        Click(x, window, box, DesktopTestScene.BoxPoint, 3);
        Click(x, window, box, DesktopTestScene.ButtonPoint, 1);
        x.XDo("key", "Escape");
        x.XDo("key", "Return");

        game.WaitFor(() => Count(game, "key Back") >= 1 && Count(game, "key Submit") >= 1, "the Back and Submit keys");
        var presses = Presses(game);
        var tolerance = 1f / box.Scale + 0.5f;
        Assert.Equal(["Primary", "Secondary", "Primary"], presses.Select(p => p.Button));
        Near(DesktopTestScene.CirclePoint, presses[0].At, tolerance);
        Near(DesktopTestScene.BoxPoint, presses[1].At, tolerance);
        Near(DesktopTestScene.ButtonPoint, presses[2].At, tolerance);
        // The click selected the button, so Enter submits it: a second click.
        Assert.Equal(2, Count(game, TestButton.ClickedLine));
        Assert.Equal(1, Count(game, "key Submit"));
        Assert.Equal(1, Count(game, "key Back"));

        // F11 fills the screen (no window manager here to refuse), F12 saves what it shows into the data folder's screenshots.
        x.XDo("key", "F11");
        game.WaitFor(() => game.LogLines().Any(l => l.Contains("info  Full screen")), "full screen");
        Thread.Sleep(300);
        x.XDo("key", "F12");
        var inDataFolder = "Screenshot saved to " + Path.Combine(game.DataDirectory, "screenshots", "screenshot-");
        game.WaitFor(() => game.LogLines().Any(l => l.Contains(inDataFolder)), "the F12 screenshot");
        var saved = game.LogLines().Single(l => l.Contains(inDataFolder));
        CheckPicture(saved[(saved.IndexOf(inDataFolder, StringComparison.Ordinal) + 20)..].Trim(), 1280, 1024);

        Assert.Equal(0, game.Stop(GameProcess.SigTerm));
        Assert.Contains(game.LogLines(), l => l.Contains("Brivolt closed"));
        // The click reached the store, and the store reached the disk.
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDirectory, "prefs.json")));
        Assert.Equal(2, prefs.RootElement.GetProperty("ints").GetProperty(TestButton.StoreKey).GetInt32());
        Assert.DoesNotContain(game.LogLines(), l => l.Contains(" error "));
    }

    [SkippableFact]
    public void A_wide_window_without_an_audio_device_plays_silently_after_one_warning_and_no_sound_library_chatter()
    {
        XSession.SkipUnlessReady();
        // ALSA's own device names still reach the first card, so only a machine without one can show the failure.
        Skip.If(Directory.Exists("/proc/asound/card0"), "this machine has a sound card, so opening the sound output cannot be made to fail");
        using var x = XSession.Start(_folder);
        // Nowhere for sound to go: no server at this address, and ALSA pointed at a card that does not exist, so it
        // goes through every device name it knows, failing each.
        var noSound = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:/nonexistent/brivolt", ["ALSA_CARD"] = "BrivoltNoCard" };
        using var game = Launch(x, "700x600", "wide", noSound);
        CheckPicture(game.Screenshot, 700, 600);
        var warnings = game.LogLines().Where(l => l.Contains("No audio device could be opened")).ToList();
        Assert.Single(warnings);
        Assert.Contains(" warn ", warnings[0]);
        Assert.DoesNotContain("ALSA lib", game.Output);
        var signal = GameProcess.SigInt;
        if (GameProcess.IgnoredHere(signal))
        {
            output.WriteLine("SIGINT is ignored by this test run (a background job?), so the game inherits that; stopping it with SIGTERM");
            signal = GameProcess.SigTerm;
        }
        Assert.Equal(0, game.Stop(signal));
        Assert.Contains(game.LogLines(), l => l.Contains("Brivolt closed"));
    }

    [SkippableFact]
    public void The_first_frame_shown_is_the_scene_drawn_ahead_off_the_frame_thread()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        // The scene's first picture is drawn on a worker with the window's context; the frame thread draws the
        // first frame counted as shown once it has the context back, and that frame is the scene, not the black
        // start-up picture before it.
        using var game = Launch(x, "400x900", "first", environment: null, shotAfter: 1);
        CheckPicture(game.Screenshot, 400, 900);
        Assert.Contains(game.LogLines(), l => l.Contains("First scene drawn ahead in"));
        Assert.Equal(0, game.Stop(GameProcess.SigTerm));
        Assert.DoesNotContain(game.LogLines(), l => l.Contains(" error ") || l.Contains(" warn "));
    }

    private GameProcess Launch(XSession x, string size, string name, Dictionary<string, string>? environment, int shotAfter = 10)
    {
        var shot = Path.Combine(_folder, name + ".png");
        var game = new GameProcess(x, Path.Combine(_folder, name),
            ["--scene", DesktopTestScene.Name, "--size", size, "--screenshot-after", shotAfter.ToString(CultureInfo.InvariantCulture), "--screenshot-path", shot], environment)
        {
            Screenshot = shot,
        };
        game.WaitFor(() => File.Exists(shot), "screenshot");
        output.WriteLine(game.Output);
        return game;
    }

    /// <summary>Colours at the scene's design points, and black bars, where the letterbox of a window this size puts them.</summary>
    private static void CheckPicture(string path, int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            var box = Letterbox.Fit(width, height);
            var expected = new (Vector2 At, Brivolt.Platform.Color Color, string What)[]
            {
                (DesktopTestScene.CirclePoint, DesktopTestScene.CircleColor, "circle"),
                (DesktopTestScene.BoxPoint, DesktopTestScene.BoxColor, "box"),
                (DesktopTestScene.ButtonPoint, DesktopTestScene.ButtonColor, "button"),
                (DesktopTestScene.BackgroundPoint, DesktopTestScene.Background, "background"),
                (DesktopTestScene.MaskPoint, DesktopTestScene.MaskColor, "mask strip"),
                (new Vector2(400, 200), DesktopTestScene.Background, "above the mask strip"),
                (new Vector2(5, 1275), DesktopTestScene.Background, "top-left corner of the picture"),
            };
            foreach (var (at, color, what) in expected)
                AssertPixel(image, box.DesignToWindow(at), Rgba.From(color), what);
            // The bars: beside the picture in a wide window, above and below it in a tall one.
            var bar = box.X > 0 ? new Vector2(box.X / 2f, height / 2f) : new Vector2(width / 2f, box.Y / 2f);
            AssertPixel(image, bar, new Rgba(0, 0, 0, 255), "letterbox bar");
            var farBar = box.X > 0 ? new Vector2(width - box.X / 2f, height / 2f) : new Vector2(width / 2f, height - box.Y / 2f);
            AssertPixel(image, farBar, new Rgba(0, 0, 0, 255), "far letterbox bar");
            CheckTitle(image, box);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The scene's looping tone reaches the speaker: loud enough, and at its pitch. Both are read as medians (of
    /// block levels, and of the periods between rising zero crossings), so a short dropout of a starved sound
    /// server does not read as a quiet or flat tone, while a wrong pitch or level still does.
    /// </summary>
    private void CheckTone(float[] recorded)
    {
        // The first part may still be the silence from before the stream started.
        var tail = recorded[(recorded.Length / 2)..];
        Assert.True(tail.Length > 10_000, $"only {recorded.Length} samples were recorded");
        const int block = 1024;
        var levels = new List<float>();
        for (var start = 0; start + block <= tail.Length; start += block)
        {
            var sum = 0f;
            for (var i = start; i < start + block; i++)
                sum += tail[i] * tail[i];
            levels.Add(FloatMath.Sqrt(sum / block));
        }
        var periods = new List<int>();
        var last = -1;
        for (var i = 1; i < tail.Length; i++)
        {
            if (tail[i - 1] < 0f && tail[i] >= 0f)
            {
                if (last >= 0)
                    periods.Add(i - last);
                last = i;
            }
        }
        Assert.True(periods.Count > 100, $"only {periods.Count} rising zero crossings in {tail.Length} samples");
        var rms = Median(levels);
        var hz = 44100f / Median(periods);
        output.WriteLine($"recorded tone: median block rms {rms:0.000}, {hz:0} Hz from the median period");
        // A sine at volume 0.5 has an rms of 0.35.
        Assert.InRange(rms, 0.25f, 0.45f);
        Assert.InRange(hz, DesktopTestScene.ToneHz * 0.97f, DesktopTestScene.ToneHz * 1.03f);
    }

    private static float Median<T>(List<T> values) where T : IConvertible
    {
        var sorted = values.Select(v => v.ToSingle(CultureInfo.InvariantCulture)).Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>The title's white text covers part of its box, and only its box, as a drawn word does.</summary>
    private static void CheckTitle(Image image, Letterbox box)
    {
        var half = DesktopTestScene.TitleSize / 2f;
        var min = box.DesignToWindow(DesktopTestScene.TitlePoint + new Vector2(-half.X, half.Y));
        var max = box.DesignToWindow(DesktopTestScene.TitlePoint + new Vector2(half.X, -half.Y));
        int inside = 0, total = 0, outside = 0;
        for (var y = (int)box.Y; y < (int)(box.Y + box.Height); y++)
        {
            for (var x = (int)box.X; x < (int)(box.X + box.Width); x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                var white = c.R > 200 && c.G > 200 && c.B > 200;
                var inBox = x >= min.X && x < max.X && y >= min.Y && y < max.Y;
                if (inBox)
                {
                    total++;
                    inside += white ? 1 : 0;
                }
                else
                    outside += white ? 1 : 0;
            }
        }
        var share = (float)inside / total;
        Assert.True(share is > 0.01f and < 0.3f, $"the title covers {share:P1} of its box");
        Assert.Equal(0, outside);
    }

    private static void AssertPixel(Image image, Vector2 at, Rgba expected, string what)
    {
        var c = Raylib.GetImageColor(image, (int)at.X, (int)at.Y);
        var close = Math.Abs(c.R - expected.R) <= 3 && Math.Abs(c.G - expected.G) <= 3 && Math.Abs(c.B - expected.B) <= 3;
        Assert.True(close, $"{what} at window pixel {at}: expected {expected}, found ({c.R}, {c.G}, {c.B})");
    }

    private static void Click(XSession x, string window, Letterbox box, Vector2 design, int button)
    {
        var p = box.DesignToWindow(design);
        x.XDo("mousemove", "--window", window, ((int)FloatMath.Round(p.X)).ToString(CultureInfo.InvariantCulture),
            ((int)FloatMath.Round(p.Y)).ToString(CultureInfo.InvariantCulture));
        x.XDo("mousedown", button.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(80);
        x.XDo("mouseup", button.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(80);
    }

    private static List<(string Button, Vector2 At)> Presses(GameProcess game) =>
        game.LogLines().Select(l => PressLine().Match(l)).Where(m => m.Success)
            .Select(m => (m.Groups[1].Value, new Vector2(float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture))))
            .ToList();

    private static int Count(GameProcess game, string text) => game.LogLines().Count(l => l.Contains(PressProbe.Prefix) && l.Contains(text));

    private static void Near(Vector2 expected, Vector2 actual, float tolerance) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"a press aimed at {expected} arrived at {actual}");

    [GeneratedRegex(@"press (\w+) at \((-?[\d.]+), (-?[\d.]+)\)")]
    private static partial Regex PressLine();

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by a dying child; the temp folder is cleaned up by the system.
        }
    }
}
