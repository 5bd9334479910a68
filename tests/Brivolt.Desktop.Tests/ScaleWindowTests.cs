using System.Globalization;
using System.Numerics;
using Brivolt.Desktop.Backend;
using Raylib_cs;
using Xunit.Abstractions;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// The game's menu on a desktop at 1× and at 2× (<c>Xft.dpi</c> set as a desktop sets it at login): the default
/// window has the same size in pixels, and so on the same screen the same physical size; the picture fills it,
/// a click on Settings opens the settings, and F12 saves the whole picture. It runs with the other whole-menu
/// window test, alone.
/// </summary>
[Collection(MenuFlowWindowTests.Alone)]
public sealed class ScaleWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-scale-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableTheory]
    [InlineData(96, "1×")]
    [InlineData(192, "2×")]
    public void The_menu_fills_the_default_window_and_answers_a_click_at_either_scale(int dpi, string scale)
    {
        XSession.SkipUnlessReady();
        Skip.IfNot(XSession.Has("xrdb"), "xrdb is not installed (apt-get install x11-xserver-utils)");
        using var x = XSession.Start(_folder);
        x.MergeResources($"Xft.dpi: {dpi}\n");
        var shot = Path.Combine(_folder, "menu.png");
        using var game = new GameProcess(x, Path.Combine(_folder, "data"), ["--mute", "--screenshot-after", "60", "--screenshot-path", shot]);
        game.WaitFor(() => File.Exists(shot), "the menu");
        output.WriteLine(game.Output);
        Assert.Contains(game.LogLines(), l => l.Contains($"Desktop scale {scale} (Xft.dpi {dpi})", StringComparison.Ordinal));

        // 90 % of the 1024-pixel screen's height in steps of the picture's 5:8, at either scale.
        var window = x.XDo("search", "--sync", "--name", "^Brivolt$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Assert.Contains("Geometry: 575x920", x.XDo("getwindowgeometry", window));
        Filled(shot, "the first picture");

        var box = Letterbox.Fit(575, 920);
        var at = box.DesignToWindow(MenuFlowWindowTests.Settings);
        x.XDo("mousemove", "--window", window, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture));
        x.XDo("click", "1");
        Thread.Sleep(600);
        var f12 = WindowTools.Screenshot(x, game);
        Filled(f12, "the F12 picture");
        if (Environment.GetEnvironmentVariable("BRIVOLT_TEST_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, $"menu-{dpi}dpi.png"), overwrite: true);
            File.Copy(f12, Path.Combine(keep, $"settings-{dpi}dpi.png"), overwrite: true);
        }
        var done = WindowTools.Pixel(f12, box.DesignToWindow(MenuFlowWindowTests.SettingsDone));
        Assert.True(done.R > 180 && done.G > 180 && done.B > 180, $"the settings' Done button should show after the click, found {done}");
    }

    /// <summary>The picture is the window's size and the menu reaches all four corners (no black quarter; the dialog backdrop only darkens).</summary>
    private static void Filled(string path, string what)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((575, 920), (image.Width, image.Height));
            foreach (var corner in new Vector2[] { new(4, 4), new(570, 4), new(4, 700), new(570, 700) })
            {
                var c = Raylib.GetImageColor(image, (int)corner.X, (int)corner.Y);
                Assert.True(c.R + c.G + c.B > 20, $"{what} is black at {corner}: ({c.R}, {c.G}, {c.B})");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
