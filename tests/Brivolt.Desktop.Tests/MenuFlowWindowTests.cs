using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Brivolt.Desktop.Backend;
using Raylib_cs;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// The game's own flow in a real window under Xvfb, driven by real X clicks and keys: the menu, the endless
/// button, the loading screen, the game, the way back to the menu, the continue question, a new game, the Back
/// key over the menu's dialogs and the quit question. After each step the save file is read from disk, or a
/// screenshot is taken and a light button of the dialog that should be open (and of the one that should be closed)
/// is read from it; the shots are kept in <c>BRIVOLT_TEST_SHOTS</c> when that names a folder, to be looked at. It runs
/// alone: a whole game with its music beside the other window tests would starve their recorded tones.
/// </summary>
[Collection(Alone)]
public sealed class MenuFlowWindowTests : IDisposable
{
    public const string Alone = "Menu flow window, alone";

    private const int Width = 500;
    private const int Height = 800;

    // Design points (800 × 1280, y up) of the controls the flow presses.
    private static readonly Vector2 Endless = new(400, 700);
    private static readonly Vector2 Free = new(400, 560);
    internal static readonly Vector2 Settings = new(130, 405);
    private static readonly Vector2 Help = new(310, 405);
    private static readonly Vector2 QuitIcon = new(670, 235);
    private static readonly Vector2 AskNewGame = new(400, 405);
    private static readonly Vector2 QuitConfirm = new(400, 390);
    private static readonly Vector2 TrackCorner = new(251, 768);
    private static readonly Vector2 Pause = new(720, 1211);
    private static readonly Vector2 PauseMainMenu = new(400, 360);

    // A light button of each dialog, left of its label: light only while that dialog is open.
    private static readonly Vector2 ResumeButton = new(272, 691);
    private static readonly Vector2 ContinueButton = new(272, 536);
    internal static readonly Vector2 SettingsDone = new(272, 267);
    private static readonly Vector2 QuitStay = new(272, 517);
    private static readonly Vector2 HelpGotIt = new(272, 310);

    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-flow-").FullName;
    private readonly Letterbox _box = Letterbox.Fit(Width, Height);
    private XSession _x = null!;
    private GameProcess _game = null!;
    private string _window = "";
    private int _shots;

    [SkippableFact]
    public void Menu_to_game_and_back_with_the_continue_question_a_new_game_the_Back_key_and_quit()
    {
        XSession.SkipUnlessReady();
        using (_x = XSession.Start(_folder))
        using (_game = Launch())
        {
            _window = _x.XDo("search", "--sync", "--name", "^Brivolt$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Bright(_game.Screenshot, Endless + new Vector2(160, 0), "the endless button");
            Assert.Null(Store("CurrentLIVE_0"));

            // The free mode is locked on a first start: its button answers with the toast and changes nothing.
            Click(Free);
            Thread.Sleep(500);
            Shot("locked-free-toast");
            Assert.Null(Store("CurrentLIVE_1"));

            // A first start has no run: the endless button goes straight to the loading screen with a new run.
            var clicked = Stopwatch.StartNew();
            Click(Endless);
            WaitForStore("CurrentLIVE_0", 3);
            Assert.Equal(1, Store("CurrentLevel_0"));
            Thread.Sleep(1200);
            var loading = Shot("loading");
            Assert.DoesNotContain(_game.LogLines(), l => l.Contains("Scene 'PlayGame' is active"));
            WaitForLog("Scene 'PlayGame' is active", 1);
            Assert.True(clicked.Elapsed.TotalSeconds >= 3, $"the game scene came {clicked.Elapsed.TotalSeconds:0.00} s after the click");
            Thread.Sleep(900);
            var game = Shot("game");
            Assert.NotEqual(Pixel(loading, Endless + new Vector2(160, 0)), Pixel(game, Endless + new Vector2(160, 0)));

            // One move up the first level's track is a click of the run; the pause dialog leads back to the menu.
            Click(TrackCorner);
            WaitForStore("CurrentClicks_0", 1);
            Thread.Sleep(600);
            Click(Pause);
            Thread.Sleep(500);
            Bright(Shot("pause"), ResumeButton, "the pause dialog's Resume button");
            Click(PauseMainMenu);
            WaitForLog("Scene 'MainMenu' is active", 2);
            Thread.Sleep(900);
            Shot("menu-again");
            Assert.Equal(1, Store("CurrentClicks_0"));

            // The run has a click, so the endless button asks; Back closes the question and keeps the run.
            Click(Endless);
            Thread.Sleep(500);
            Bright(Shot("continue-question"), ContinueButton, "the continue question's Continue button");
            Key("Escape");
            Thread.Sleep(400);
            Assert.Equal(1, Store("CurrentClicks_0"));

            // The Back key over the menu: settings close first, then it opens and closes the quit question.
            Click(Settings);
            Thread.Sleep(400);
            var settings = Shot("settings");
            Bright(settings, SettingsDone, "the settings' Done button");
            Dark(settings, ContinueButton, "the continue question's Continue button, closed by Back");
            Key("Escape");
            Key("Escape");
            Thread.Sleep(400);
            var quitQuestion = Shot("quit-question");
            Bright(quitQuestion, QuitStay, "the quit question's Stay button");
            Dark(quitQuestion, SettingsDone, "the settings' Done button, closed by the first Back");
            Key("Escape");
            Click(Help);
            Thread.Sleep(400);
            var help = Shot("help");
            Bright(help, HelpGotIt, "the help's Got it button");
            Dark(help, QuitStay, "the quit question's Stay button, closed by Back");
            Key("Escape");
            Thread.Sleep(400);

            // A new game resets the endless run as the menu's table says, and plays from level 1.
            Click(Endless);
            Thread.Sleep(500);
            Click(AskNewGame);
            WaitForStore("CurrentClicks_0", 0);
            Assert.Equal((1, 3, 0), (Store("CurrentLevel_0"), Store("CurrentLIVE_0"), Store("TotalScore_0")));
            Assert.Equal(0, Store("CurrentScore_0_10"));
            WaitForLog("Scene 'PlayGame' is active", 2);
            Thread.Sleep(900);
            Shot("new-game");
            Click(Pause);
            Thread.Sleep(500);
            Click(PauseMainMenu);
            WaitForLog("Scene 'MainMenu' is active", 3);
            Thread.Sleep(900);

            // Quit through its question: the application ends with exit 0 and the store on disk.
            Click(QuitIcon);
            Thread.Sleep(400);
            Shot("quit");
            Click(QuitConfirm);
            Assert.Equal(0, _game.WaitForExit(20));
            Assert.Contains(_game.LogLines(), l => l.Contains("Brivolt closed"));
            Assert.Equal((1, 0, 3), (Store("CurrentLevel_0"), Store("CurrentClicks_0"), Store("CurrentLIVE_0")));
            Assert.DoesNotContain(_game.LogLines(), l => l.Contains(" error "));
        }
    }

    private GameProcess Launch()
    {
        var shot = Path.Combine(_folder, "menu.png");
        var game = new GameProcess(_x, Path.Combine(_folder, "data"),
            ["--size", $"{Width}x{Height}", "--screenshot-after", "60", "--screenshot-path", shot])
        {
            Screenshot = shot,
        };
        game.WaitFor(() => File.Exists(shot), "the menu's screenshot");
        Keep(shot, "00-menu");
        return game;
    }

    private void Click(Vector2 design)
    {
        var p = _box.DesignToWindow(design);
        _x.XDo("mousemove", "--window", _window, ((int)FloatMath.Round(p.X)).ToString(CultureInfo.InvariantCulture),
            ((int)FloatMath.Round(p.Y)).ToString(CultureInfo.InvariantCulture));
        _x.XDo("mousedown", "1");
        Thread.Sleep(80);
        _x.XDo("mouseup", "1");
        Thread.Sleep(120);
    }

    private void Key(string key)
    {
        _x.XDo("key", key);
        Thread.Sleep(350);
    }

    /// <summary>Saves what the window shows now (F12) and returns the file.</summary>
    private string Shot(string name)
    {
        var before = ShotLines();
        _x.XDo("key", "F12");
        _game.WaitFor(() => ShotLines() > before, $"the {name} screenshot");
        var line = _game.LogLines().Last(l => l.Contains("Screenshot saved to "));
        var path = line[(line.IndexOf("Screenshot saved to ", StringComparison.Ordinal) + 20)..].Trim();
        _shots++;
        Keep(path, $"{_shots:00}-{name}");
        return path;
    }

    private int ShotLines() => _game.LogLines().Count(l => l.Contains("Screenshot saved to "));

    private void Keep(string path, string name)
    {
        if (Environment.GetEnvironmentVariable("BRIVOLT_TEST_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
        }
    }

    private void WaitForLog(string text, int count) =>
        _game.WaitFor(() => _game.LogLines().Count(l => l.Contains(text)) >= count, $"'{text}' ×{count}", 30);

    private void WaitForStore(string key, int value) =>
        _game.WaitFor(() => Store(key) == value, $"{key} = {value} in the save file", 10);

    /// <summary>An integer of the save file as it is on disk now, or null.</summary>
    private int? Store(string key)
    {
        var path = Path.Combine(_game.DataDirectory, "prefs.json");
        if (!File.Exists(path))
            return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.TryGetProperty("ints", out var ints) && ints.TryGetProperty(key, out var v) ? v.GetInt32() : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private (int R, int G, int B) Pixel(string path, Vector2 design)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            var p = _box.DesignToWindow(design);
            var c = Raylib.GetImageColor(image, (int)p.X, (int)p.Y);
            return (c.R, c.G, c.B);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void Bright(string path, Vector2 design, string what)
    {
        var (r, g, b) = Pixel(path, design);
        Assert.True(r > 180 && g > 180 && b > 180, $"{what} at {design} should be light, found ({r}, {g}, {b})");
    }

    private void Dark(string path, Vector2 design, string what)
    {
        var (r, g, b) = Pixel(path, design);
        Assert.False(r > 180 && g > 180 && b > 180, $"{what} at {design} should not be shown, found ({r}, {g}, {b})");
    }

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

[CollectionDefinition(MenuFlowWindowTests.Alone, DisableParallelization = true)]
public sealed class MenuFlowWindowAlone;
