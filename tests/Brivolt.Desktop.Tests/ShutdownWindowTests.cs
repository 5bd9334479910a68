using System.Globalization;
using Brivolt.Desktop.Backend;
using Brivolt.Diagnostics;
using Xunit.Abstractions;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// Ways a desktop ends a game from outside: the session's hang-up signal, another program destroying the
/// window, another program killing the window's connection. Each runs the game's own shutdown: a progress
/// made just before is in the save, the log says the game closed, and the exit code is 0.
/// </summary>
public sealed class ShutdownWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-shutdown-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableTheory]
    [InlineData("SIGHUP")]
    [InlineData("windowclose")]
    [InlineData("windowkill")]
    public void The_game_saves_and_closes_cleanly(string how)
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        var shot = Path.Combine(_folder, "shot.png");
        using var game = new GameProcess(x, Path.Combine(_folder, "data"),
            ["--scene", DesktopTestScene.Name, "--size", "400x640", "--mute", "--screenshot-after", "5", "--screenshot-path", shot]);
        game.WaitFor(() => File.Exists(shot), "the scene");
        var window = x.XDo("search", "--sync", "--name", "^Brivolt$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var at = Letterbox.Fit(400, 640).DesignToWindow(DesktopTestScene.ButtonPoint);
        x.XDo("mousemove", "--window", window, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture));
        x.XDo("click", "1");
        game.WaitFor(() => game.LogLines().Any(l => l.Contains(TestButton.ClickedLine, StringComparison.Ordinal)), "the click");

        var exit = how == "SIGHUP" ? game.Stop(GameProcess.SigHup) : Outside(x, game, how, window);

        output.WriteLine(game.Output);
        Assert.Equal(0, exit);
        Assert.Contains(game.LogLines(), l => l.Contains("Brivolt closed", StringComparison.Ordinal));
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDirectory, "prefs.json")));
        Assert.Equal(1, prefs.RootElement.GetProperty("ints").GetProperty(TestButton.StoreKey).GetInt32());
    }

    private static int Outside(XSession x, GameProcess game, string how, string window)
    {
        x.XDo(how, window);
        return game.WaitForExit();
    }
}
