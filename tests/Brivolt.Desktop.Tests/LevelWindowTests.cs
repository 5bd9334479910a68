/*
 * Plays level 1 in a real window and checks the result twice, in the picture and in the save file.
 * The test starts an X session and the game inside one temporary folder, then replays the
 * reference solution's taps against a stopwatch started when the game scene is logged as active.
 * Once the save file shows the level passed, a screenshot taken with F12 goes to CheckDialog,
 * which compares two pixels. The saved numbers are read only after the game has exited.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brivolt.Desktop.Backend;
using Brivolt.Game;
using Brivolt.Game.Content;
using Raylib_cs;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// Level 1 of the built game in a real window under Xvfb, played with real X clicks from its reference solution:
/// the level-complete dialog shows in the window's picture, and the save file holds the level and its clicks.
/// </summary>
public sealed class LevelWindowTests : IDisposable
{
    private const int Width = 500;
    private const int Height = 800;

    // Where the level-complete dialog's parts lie on the design picture.
    private static readonly Vector2 NextButton = new(400, 270);
    private static readonly Vector2 PanelFace = new(90, 640);

    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-level-").FullName;

    /// <summary>
    /// xUnit calls this after the test method returns, when its using variables have already ended
    /// the game and then the X session, so neither still works in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void Level_1_played_with_real_clicks_ends_in_the_level_complete_dialog_and_is_saved()
    {
        XSession.SkipUnlessReady();
        var solution = ReferenceSolution.Load(Path.Combine(AppContext.BaseDirectory, "Content"), 1);
        using var x = XSession.Start(_folder);
        using var game = new GameProcess(x, Path.Combine(_folder, "data"), ["--scene", GameSetup.PlayGame, "--size", $"{Width}x{Height}", "--mute"]);
        game.WaitFor(() => game.LogLines().Any(l => l.Contains("Scene 'PlayGame' is active")), "the game scene");
        var loaded = Stopwatch.StartNew();
        var window = x.XDo("search", "--sync", "--name", "^Brivolt$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var box = Letterbox.Fit(Width, Height);
        foreach (var tap in solution.Taps)
        {
            // Each wait is measured from the same start, so time spent in xdotool and in holding
            // the button does not add up over the taps. A tap already due gives a negative wait
            // and is sent at once.
            var wait = tap.At - loaded.Elapsed.TotalSeconds;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            var p = box.DesignToWindow(tap.Screen);
            x.XDo("mousemove", "--window", window, Pixel(p.X), Pixel(p.Y));
            x.XDo("mousedown", "1");
            Thread.Sleep(60);
            x.XDo("mouseup", "1");
        }

        var prefs = Path.Combine(game.DataDirectory, "prefs.json");
        game.WaitFor(() => WindowTools.SavedInt(prefs, "LevelPassed") == 1, "the finish in the save file", seconds: 20);
        // The dialog opens as the finish animation ends and grows for 0.2 s.
        Thread.Sleep(700);
        x.XDo("key", "--window", window, "F12");
        var saved = "Screenshot saved to ";
        game.WaitFor(() => game.LogLines().Any(l => l.Contains(saved)), "the screenshot");
        // The last matching line is the newest screenshot; the path is whatever follows the marker
        // text.
        var line = game.LogLines().Last(l => l.Contains(saved));
        CheckDialog(line[(line.IndexOf(saved, StringComparison.Ordinal) + saved.Length)..].Trim(), box);

        Assert.Equal(0, game.Stop(GameProcess.SigTerm));
        // The click count must equal the number of taps, so a lost or doubled click fails here
        // even if the level was finished.
        Assert.Equal((1, solution.Taps.Count, 1), (WindowTools.SavedInt(prefs, "CurrentLevel_0"), WindowTools.SavedInt(prefs, "CurrentClicks_0"), WindowTools.SavedInt(prefs, "LevelPassed")));
        // At par with three lives: 100 + 100 × 3.
        Assert.Equal(400, WindowTools.SavedInt(prefs, "TotalScore_0"));
        Assert.DoesNotContain(game.LogLines(), l => l.Contains(" error "));
    }

    private static void CheckDialog(string path, Letterbox box)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        // The image lives in native memory, and a failed assertion throws, so the finally block
        // frees it either way.
        try
        {
            Near(image, box.DesignToWindow(NextButton), (0xF4, 0xEF, 0xE6), "the dialog's cream main button");
            Near(image, box.DesignToWindow(PanelFace), (0x1F, 0x1B, 0x47), "the dialog's face");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Near(Image image, Vector2 at, (int R, int G, int B) expected, string what)
    {
        var c = Raylib.GetImageColor(image, (int)at.X, (int)at.Y);
        // Each channel may differ by 6: for an expected 0xF4 (244), 238 to 250 passes.
        var close = Math.Abs(c.R - expected.R) <= 6 && Math.Abs(c.G - expected.G) <= 6 && Math.Abs(c.B - expected.B) <= 6;
        Assert.True(close, $"{what} at window pixel {at}: expected {expected}, found ({c.R}, {c.G}, {c.B})");
    }

    private static string Pixel(float v) => ((int)FloatMath.Round(v)).ToString(CultureInfo.InvariantCulture);
}
