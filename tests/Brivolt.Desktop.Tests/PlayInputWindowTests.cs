/*
 * Plays level 1 in a real game process and judges it from outside, by its log lines, its save
 * file, its screenshots and the sound it makes. A test first checks that an X session can run,
 * then opens the session, launches the game with Start, finds its window with Window and only then
 * sends input. Input takes effect in another process, so results are awaited with WaitFor or after
 * a fixed sleep, not read at once. Each run ends with SIGTERM and must exit with 0.
 */
using System.Globalization;
using System.Numerics;
using Brivolt.Desktop.Backend;
using Brivolt.Game;
using Brivolt.Platform.Numerics;
using Raylib_cs;
using Xunit.Abstractions;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// The level in a real window under Xvfb, driven by real X input: clicks during a move, the keyboard alone, and
/// the window losing its focus or being minimised.
/// </summary>
public sealed class PlayInputWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The size goes into the game's --size argument and into Letterbox.Fit, so both must use these
    /// constants or the clicks and pixel reads land in the wrong place.
    /// </summary>
    private const int Width = 500;
    private const int Height = 800;

    // On level 1: the click of its reference solution, and a point on the track the piece is crossing then.
    private static readonly Vector2 Counted = new(400, 920);
    private static readonly Vector2 During = new(400, 520);

    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's save file or log.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-input-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using variables have already ended the
    /// game and the session that work in this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void A_click_during_a_move_is_not_counted_and_shows_the_faint_ignored_mark()
    {
        XSession.SkipUnlessReady();
        // Disposal runs in reverse order, so the game goes before the display it draws on.
        using var x = XSession.Start(_folder);
        using var game = Start(x);
        var window = Window(x);
        var box = Letterbox.Fit(Width, Height);
        // Start returns once the log names the scene; this second lets the level settle before the
        // first click.
        Thread.Sleep(1000);
        Click(x, window, box, Counted);
        // The second click must fall inside the move the first one began: a pause longer than the
        // move would make it an ordinary, counted click.
        Thread.Sleep(250);
        Click(x, window, box, During);
        x.XDo("key", "--window", window, "F12");
        var picture = Screenshot(game);
        // The copy goes outside the test's folder, which Dispose deletes, so the picture can still
        // be looked at after a failure.
        File.Copy(picture, Path.Combine(Path.GetTempPath(), "brivolt-ignored-mark.png"), overwrite: true);

        var prefs = Path.Combine(game.DataDirectory, "prefs.json");
        game.WaitFor(() => WindowTools.SavedInt(prefs, "CurrentClicks_0") == 1, "the first click in the save file", seconds: 20);
        // The wait above ends as soon as the count is 1, so a wrongly counted second click could
        // still be on its way to the file; the count is read again after a pause.
        Thread.Sleep(1500);
        Assert.Equal(1, WindowTools.SavedInt(prefs, "CurrentClicks_0"));
        // The ignored mark is a faint grey ring: on the cream track it shows darker than the track beside it.
        var ring = box.DesignToWindow(During + new Vector2(18, 0));
        var beside = box.DesignToWindow(During + new Vector2(60, 0));
        var (onRing, onTrack) = Brightness(picture, ring, beside);
        // The lower bound asks for a visible ring, the upper one for a faint one: a track of 230
        // and a ring of 200 differ by 30 and pass, while a black ring would fail.
        Assert.True(onTrack - onRing is > 8 and < 90, $"the ignored mark: ring {onRing}, track {onTrack}");
        Assert.Equal(0, game.Stop(GameProcess.SigTerm));
    }

    [SkippableFact]
    public void Level_1_is_finished_by_keys_alone_with_the_one_click_a_mouse_takes()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        using var game = Start(x);
        var window = Window(x);
        Thread.Sleep(1000);
        // The first arrow shows the cursor on the piece (210 pixels up the picture); then up at full speed (800 a
        // second) most of the way to the finish at 920, and the rest finer with Shift (a quarter of that).
        x.XDo("key", "--window", window, "Up");
        Hold(x, window, 0.55, "Up");
        // The distances add up to the finish: 210 + 0.55 s × 800 = 650, then 1.35 s × 200 = 270
        // more gives 920.
        Hold(x, window, 1.35, "shift", "Up");
        x.XDo("key", "--window", window, "space");

        var prefs = Path.Combine(game.DataDirectory, "prefs.json");
        game.WaitFor(() => WindowTools.SavedInt(prefs, "LevelPassed") == 1, "the finish in the save file", seconds: 20);
        // The game is stopped before the values are compared, so they are what it left on disk at
        // its end.
        Assert.Equal(0, game.Stop(GameProcess.SigTerm));
        int? Saved(string key) => WindowTools.SavedInt(prefs, key);
        Assert.Equal((1, 1, 3), (Saved("CurrentLevel_0"), Saved("CurrentClicks_0"), Saved("CurrentLIVE_0")));
    }

    [SkippableFact]
    public void Taking_the_focus_away_pauses_the_level_and_a_minimise_silences_the_sound_until_restored()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        var sound = x.PulseServer is not null;
        using var game = sound ? Start(x, withSound: true) : Start(x);
        var window = Window(x);
        // The window must hold the focus before it can lose it, and the check below makes sure the
        // pause line is not in the log yet, or the later wait would pass at once.
        x.XDo("windowfocus", "--sync", window);
        Thread.Sleep(1200);
        const string paused = "The window was left; the level is paused";
        Assert.DoesNotContain(game.LogLines(), l => l.Contains(paused));

        // Focus to the root window: the game's window loses it.
        var root = x.Run("xwininfo", "-root").Split('\n').First(l => l.Contains("Window id:")).Split(' ', StringSplitOptions.RemoveEmptyEntries)[3];
        // The id is the fourth word of a line such as "xwininfo: Window id: 0x50d (the root
        // window)".
        x.XDo("windowfocus", root);
        game.WaitFor(() => game.LogLines().Any(l => l.Contains(paused)), "the pause on losing the focus", seconds: 10);

        if (!sound)
        {
            output.WriteLine("No PulseAudio here: the minimise's silence is not checked");
            Assert.Equal(0, game.Stop(GameProcess.SigTerm));
            return;
        }
        // Recorded while the level is already paused by the lost focus, so the music has to go on
        // through that pause; only the minimise may silence it.
        var playing = Loudness(x.Record(1.0));
        WindowManagerStandIn.Minimise(x, window);
        Thread.Sleep(400);
        var minimised = Loudness(x.Record(1.0));
        WindowManagerStandIn.Restore(x, window);
        Thread.Sleep(400);
        var restored = Loudness(x.Record(1.0));
        output.WriteLine($"loudness (RMS): playing {playing:0.0000}, minimised {minimised:0.0000}, restored {restored:0.0000}");
        Assert.True(playing > 0.002f, $"the game's music was not heard before the minimise ({playing})");
        Assert.True(minimised < 0.0005f, $"the minimised game was heard ({minimised})");
        Assert.True(restored > 0.002f, $"the restored game was not heard ({restored})");
        Assert.Equal(0, game.Stop(GameProcess.SigTerm));
    }

    /// <summary>Root mean square of the last half of a recording (its start may be the silence before the stream).</summary>
    private static float Loudness(float[] samples)
    {
        var tail = samples[(samples.Length / 2)..];
        // One second at 44100 samples leaves 22050 in the tail. The check also keeps an empty
        // recording from dividing by zero below.
        Assert.True(tail.Length > 10_000, $"only {samples.Length} samples were recorded");
        double sum = 0;
        foreach (var v in tail)
            sum += v * v;
        return (float)Math.Sqrt(sum / tail.Length);
    }

    /// <summary>
    /// Keys go down in the order given and come up in reverse, so with "shift", "Up" the arrow is
    /// never held without Shift.
    /// </summary>
    private static void Hold(XSession x, string window, double seconds, params string[] keys)
    {
        foreach (var key in keys)
            x.XDo("keydown", "--window", window, key);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        foreach (var key in keys.Reverse())
            x.XDo("keyup", "--window", window, key);
    }

    private GameProcess Start(XSession x, bool withSound = false)
    {
        string[] args = ["--scene", GameSetup.PlayGame, "--size", $"{Width}x{Height}"];
        // The game is muted unless a test asks for sound.
        var game = new GameProcess(x, Path.Combine(_folder, "data"), withSound ? args : [.. args, "--mute"]);
        game.WaitFor(() => game.LogLines().Any(l => l.Contains("Scene 'PlayGame' is active")), "the game scene");
        return game;
    }

    /// <summary>
    /// With --sync the search waits until a window of that name exists; the first id printed is
    /// used.
    /// </summary>
    private static string Window(XSession x) =>
        x.XDo("search", "--sync", "--name", "^Brivolt$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    private static void Click(XSession x, string window, Letterbox box, Vector2 design)
    {
        var p = box.DesignToWindow(design);
        // The move is relative to the window, but the button events go to whatever lies under the
        // pointer, so the move has to come first.
        x.XDo("mousemove", "--window", window, Pixel(p.X), Pixel(p.Y));
        x.XDo("mousedown", "1");
        Thread.Sleep(40);
        x.XDo("mouseup", "1");
    }

    /// <summary>
    /// Returns the path that follows the marker text in the newest matching log line.
    /// </summary>
    private static string Screenshot(GameProcess game)
    {
        const string saved = "Screenshot saved to ";
        game.WaitFor(() => game.LogLines().Any(l => l.Contains(saved)), "the screenshot");
        var line = game.LogLines().Last(l => l.Contains(saved));
        return line[(line.IndexOf(saved, StringComparison.Ordinal) + saved.Length)..].Trim();
    }

    /// <summary>
    /// Averages the three channels of each pixel, in 0 to 255: (240, 230, 200) gives 223.
    /// </summary>
    private static (int A, int B) Brightness(string path, Vector2 a, Vector2 b)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            static int Of(Color c) => (c.R + c.G + c.B) / 3;
            return (Of(Raylib.GetImageColor(image, (int)a.X, (int)a.Y)), Of(Raylib.GetImageColor(image, (int)b.X, (int)b.Y)));
        }
        finally
        {
            // The image is native memory that the garbage collector does not free, so it is
            // released even when a read throws.
            Raylib.UnloadImage(image);
        }
    }

    private static string Pixel(float v) => ((int)FloatMath.Round(v)).ToString(CultureInfo.InvariantCulture);
}
