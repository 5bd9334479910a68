using System.Numerics;
using Brivolt.Desktop.Backend;
using Raylib_cs;
using Xunit.Abstractions;

using static Brivolt.Desktop.Tests.WindowTools;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// How the game's screens look to a player in a real window under Xvfb, read from its screenshots: the start-up
/// reveal frame by frame, the menu's help, the loading read-outs and the screenshot key's toast. The shots are kept
/// in <c>BRIVOLT_TEST_SHOTS</c> when that names a folder, to be looked at.
/// </summary>
[Collection(AdWindowTests.Alone)]
public sealed class ScreenWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Width = 500;
    private const int Height = 800;
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-screens-").FullName;
    private readonly Letterbox _box = Letterbox.Fit(Width, Height);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by a dying child; the system cleans its temp folder.
        }
    }

    [SkippableFact]
    public void No_frame_of_the_start_up_reveal_is_brighter_than_the_menu_it_uncovers()
    {
        XSession.SkipUnlessReady();
        var strip = Path.Combine(_folder, "strip");
        var menu = Path.Combine(_folder, "menu.png");
        using var x = XSession.Start(_folder);
        using var game = new GameProcess(x, Path.Combine(_folder, "data"),
            ["--size", $"{Width}x{Height}", "--mute", "--screenshot-strip", strip, "--screenshot-after", "150", "--screenshot-path", menu]);
        game.WaitFor(() => File.Exists(menu) && Logged(game, "Screenshot strip of scene 1"), "the strip and the settled menu");

        var settled = MeanBrightness(menu);
        var frames = Directory.GetFiles(strip, "scene-1-frame-*.png").Order().ToArray();
        Assert.True(frames.Length >= 20, $"the first second held {frames.Length} frames");
        var means = frames.Select(MeanBrightness).ToArray();
        output.WriteLine($"menu {settled:0.0}; reveal {string.Join(' ', means.Select(m => m.ToString("0")))}");
        Keep(frames[frames.Length / 4], "reveal-quarter");
        // The reveal uncovers the menu out of the dark covering colour: every frame is at most the menu itself
        // (the slack is the blink of the focus mark and the drifting decor).
        for (var i = 0; i < means.Length; i++)
            Assert.True(means[i] <= settled + 6, $"frame {i} of the reveal has mean brightness {means[i]:0.0}, the menu {settled:0.0}");
        // And it does end on the menu, not on a dark screen.
        Assert.InRange(means[^1], settled - 8, settled + 6);
    }

    [SkippableFact]
    public void F12_says_where_the_screenshot_went_and_the_menus_help_is_a_panel_that_covers_the_menus_buttons()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        using var game = StartOnMenu(x, out var window);
        // The icons of the settings, help, leaderboard and achievements buttons, where the help's page has no words.
        Vector2[] beneath = [new(130, 405), new(310, 405), new(490, 405), new(670, 405)];
        var menu = Screenshot(x, game);
        // F12 says where the picture went, in a toast: its cyan rim, its dark face, its words. Over the menu it
        // stands at the top, since its place at the bottom would cover the menu's last row of buttons.
        Thread.Sleep(300);
        var toast = Screenshot(x, game);
        Keep(toast, "screenshot-toast");
        var line = _box.DesignToWindow(new Vector2(400, 1201));
        Assert.Equal(0, LightRun(menu, line));
        Assert.InRange(LightRun(toast, line), 3, 400);
        Near(toast, _box.DesignToWindow(new Vector2(59.5f, 1182)), (0x4F, 0xE3, 0xF0), "the toast's rim", tolerance: 40);
        var share = _box.DesignToWindow(new Vector2(130, 240));
        Near(toast, share, Pixel(menu, share), "the Share button, left uncovered", tolerance: 12);
        Click(x, window, _box, new Vector2(310, 405));
        Thread.Sleep(600);
        var help = Screenshot(x, game);
        Keep(help, "menu-help");
        foreach (var at in beneath)
        {
            var p = _box.DesignToWindow(at);
            Assert.NotEqual(Pixel(menu, p), Pixel(help, p));
            // The dialogs' panel face, whatever the menu draws beneath it.
            Near(help, p, (0x1F, 0x1B, 0x47), $"the help's panel over the menu at {at}", tolerance: 6);
        }
    }

    [SkippableFact]
    public void The_loading_number_shows_from_the_start_of_the_wait_and_rises_as_its_bar_grows()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        using var game = StartOnMenu(x, out var window);
        // A first start has no run: the endless button goes straight to the loading screen.
        Click(x, window, _box, new Vector2(400, 700));
        Thread.Sleep(900);
        var early = Screenshot(x, game);
        Thread.Sleep(1400);
        var late = Screenshot(x, game);
        Keep(early, "loading-early");
        Keep(late, "loading-late");
        Assert.DoesNotContain(game.LogLines(), l => l.Contains("Scene 'PlayGame' is active"));

        var (earlyBar, lateBar) = (BarFilled(early), BarFilled(late));
        output.WriteLine($"bar {earlyBar:0.00} then {lateBar:0.00}; number {LightPixels(early)} then {LightPixels(late)} light pixels");
        // Nine tenths of the bar fill evenly over the 3 s wait: about a third at 1 s, three quarters at 2.5 s.
        Assert.InRange(earlyBar, 0.15, 0.5);
        Assert.InRange(lateBar, earlyBar + 0.25, 0.95);
        // The number is there from the start of the wait, not only once the load itself begins.
        Assert.True(LightPixels(early) > 20, "no number under the bar at 1 s");
        Assert.NotEqual(NumberPicture(early), NumberPicture(late));
    }

    // The loading panel's lane: 494 design pixels wide, centred 20 above the middle of the picture.
    /// <summary>A silent game at the test's size, once its menu has settled, and the id of its window.</summary>
    private GameProcess StartOnMenu(XSession x, out string window)
    {
        var game = new GameProcess(x, Path.Combine(_folder, "data"), ["--size", $"{Width}x{Height}", "--mute"]);
        try
        {
            game.WaitFor(() => Logged(game, "Scene 'MainMenu' is active"), "the menu");
            Thread.Sleep(1200);
            window = x.XDo("search", "--sync", "--name", "^Brivolt$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    private double BarFilled(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            var filled = 0;
            for (var d = 0; d < 494; d++)
            {
                var p = _box.DesignToWindow(new Vector2(153 + d, 660));
                var c = Raylib.GetImageColor(image, (int)p.X, (int)p.Y);
                if (Math.Abs(c.R - 0x5F) < 30 && Math.Abs(c.G - 0xD7) < 30 && Math.Abs(c.B - 0xF0) < 30)
                    filled++;
            }
            return filled / 494.0;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // The number's box under the lane, 300 × 60 design pixels centred 120 below the middle.
    private IEnumerable<(int X, int Y)> NumberBox()
    {
        for (var y = 495; y < 545; y += 2)
        {
            for (var x = 250; x < 550; x += 2)
            {
                var p = _box.DesignToWindow(new Vector2(x, y));
                yield return ((int)p.X, (int)p.Y);
            }
        }
    }

    private int LightPixels(string path) => NumberPicture(path).Count(c => c);

    private bool[] NumberPicture(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            return NumberBox().Select(p => Raylib.GetImageColor(image, p.X, p.Y)).Select(c => c.R > 160 && c.G > 160 && c.B > 160).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Light pixels (words) on the window row through <paramref name="at"/> from 100 to 700 design pixels across.</summary>
    private int LightRun(string path, Vector2 at)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            var (from, to) = (_box.DesignToWindow(new Vector2(100, 0)).X, _box.DesignToWindow(new Vector2(700, 0)).X);
            var n = 0;
            for (var x = (int)from; x < (int)to; x++)
            {
                var c = Raylib.GetImageColor(image, x, (int)at.Y);
                if (c.R > 200 && c.G > 200 && c.B > 200)
                    n++;
            }
            return n;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The mean of R, G and B over the whole window picture, 0..255.</summary>
    private static double MeanBrightness(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            double sum = 0;
            var step = 4;
            var n = 0;
            for (var y = 0; y < image.Height; y += step)
            {
                for (var x = 0; x < image.Width; x += step)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    sum += (c.R + c.G + c.B) / 3.0;
                    n++;
                }
            }
            return sum / n;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Keep(string path, string name)
    {
        if (Environment.GetEnvironmentVariable("BRIVOLT_TEST_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
        }
    }
}
