using System.Text.RegularExpressions;
using Brivolt.Desktop.Backend;
using Brivolt.Diagnostics;
using Brivolt.Platform.Engine;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// The window comes back where the player left it: moved, then full screen, over four starts of the built game on
/// one data folder, with the command line winning for its run and a place off every screen brought back onto one.
/// </summary>
public sealed partial class WindowMemoryWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-memory-").FullName;

    [SkippableFact]
    public void Size_place_and_full_screen_come_back_at_the_next_start()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        var data = Path.Combine(_folder, "data");

        using (var game = Start(x, data, "--size", "400x640"))
        {
            x.XDo("windowmove", Window(x), "120", "80");
            Thread.Sleep(300);
            Assert.Equal(0, game.Stop(GameProcess.SigTerm));
        }
        Assert.Equal(new WindowPlacement(120, 80, 400, 640, false), WindowPlacement.Read(data, new Log()));

        using (var game = Start(x, data))
        {
            Assert.Equal((120, 80, 400, 640), Geometry(x));
            x.XDo("key", "F11");
            game.WaitFor(() => WindowTools.Logged(game, "info  Full screen"), "full screen");
            Assert.Equal(0, game.Stop(GameProcess.SigTerm));
        }
        // Full screen keeps the windowed place it came from, for the way back.
        Assert.Equal(new WindowPlacement(120, 80, 400, 640, true), WindowPlacement.Read(data, new Log()));

        using (var game = Start(x, data))
        {
            Assert.Equal((0, 0, 1280, 1024), Geometry(x));
            Assert.Equal(0, game.Stop(GameProcess.SigTerm));
        }

        // A place on a screen that is gone, and --windowed for this run: in a window, wholly on the screen there is.
        new WindowPlacement(5000, 5000, 400, 640, true).Write(data, new Log());
        using (var game = Start(x, data, "--windowed"))
        {
            Assert.Equal((880, 384, 400, 640), Geometry(x));
            Assert.Equal(0, game.Stop(GameProcess.SigTerm));
        }
        Assert.Equal(new WindowPlacement(880, 384, 400, 640, false), WindowPlacement.Read(data, new Log()));
    }

    private GameProcess Start(XSession x, string data, params string[] args)
    {
        var shot = Path.Combine(_folder, $"shot-{Guid.NewGuid():N}.png");
        var game = new GameProcess(x, data, ["--scene", DesktopTestScene.Name, "--mute", "--screenshot-after", "3", "--screenshot-path", shot, .. args]);
        game.WaitFor(() => File.Exists(shot), "the first picture");
        return game;
    }

    private static string Window(XSession x) => x.XDo("search", "--sync", "--name", "^Brivolt$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    private static (int X, int Y, int Width, int Height) Geometry(XSession x)
    {
        var text = x.XDo("getwindowgeometry", Window(x));
        var m = GeometryPattern().Match(text);
        Assert.True(m.Success, text);
        int At(int i) => int.Parse(m.Groups[i].Value, System.Globalization.CultureInfo.InvariantCulture);
        return (At(1), At(2), At(3), At(4));
    }

    [GeneratedRegex(@"Position: (-?\d+),(-?\d+).*\n\s*Geometry: (\d+)x(\d+)")]
    private static partial Regex GeometryPattern();

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
