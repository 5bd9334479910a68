using System.Globalization;
using Brivolt.Desktop.Backend;
using Brivolt.Diagnostics;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// Clicks that reach the window faster than it polls, sent by real X events in one burst: every press reaches
/// the game as a press of its own, in its own frame, none merged into another or lost between two.
/// </summary>
public sealed class ClickOrderWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-clicks-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void A_burst_of_clicks_and_a_release_with_the_next_press_in_one_poll_each_count()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        var shot = Path.Combine(_folder, "shot.png");
        using var game = new GameProcess(x, Path.Combine(_folder, "data"),
            ["--scene", DesktopTestScene.Name, "--size", "400x640", "--mute", "--screenshot-after", "5", "--screenshot-path", shot]);
        game.WaitFor(() => File.Exists(shot), "the scene");
        var window = x.XDo("search", "--sync", "--name", "^Brivolt$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var at = Letterbox.Fit(400, 640).DesignToWindow(DesktopTestScene.CirclePoint);
        x.XDo("mousemove", "--window", window, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture));

        // Three whole clicks in one go: xdotool sends them within microseconds, inside one frame.
        x.XDo("mousedown", "1", "mouseup", "1", "mousedown", "1", "mouseup", "1", "mousedown", "1", "mouseup", "1");
        game.WaitFor(() => Presses(game) >= 3, "three presses", seconds: 20);
        // Held, then the release and the next press together.
        x.XDo("mousedown", "1");
        game.WaitFor(() => Presses(game) >= 4, "the fourth press", seconds: 20);
        x.XDo("mouseup", "1", "mousedown", "1");
        game.WaitFor(() => Presses(game) >= 5, "the fifth press", seconds: 20);
        x.XDo("mouseup", "1");
        Thread.Sleep(300);

        Assert.Equal(5, Presses(game));
        Assert.Equal(0, game.Stop(GameProcess.SigTerm));
    }

    private static int Presses(GameProcess game) => game.LogLines().Count(l => l.Contains(PressProbe.Prefix + " press Primary", StringComparison.Ordinal));
}
