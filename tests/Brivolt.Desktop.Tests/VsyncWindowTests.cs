using Brivolt.Diagnostics;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// The frame pacing the built game chooses in a real window: under Xvfb the driver takes the swap interval but
/// its swaps never wait, and the game must see that and pace its own frames; the setting and <c>--fps</c> say
/// what they do.
/// </summary>
public sealed class VsyncWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-vsync-").FullName;

    [SkippableTheory]
    [InlineData("asked for", "the swaps do not wait for the display")]
    [InlineData("setting off", "Vsync is off (setting Window:Vsync)")]
    [InlineData("--fps", "Frames capped at 30 per second (--fps)")]
    public void The_game_paces_its_own_frames_where_the_display_does_not(string how, string line)
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        var shot = Path.Combine(_folder, "shot.png");
        List<string> args = ["--scene", DesktopTestScene.Name, "--mute", "--size", "400x640", "--screenshot-after", "30", "--screenshot-path", shot];
        if (how == "--fps")
            args.AddRange(["--fps", "30"]);
        var environment = new Dictionary<string, string>();
        if (how == "setting off")
            environment["BRIVOLT_Window__Vsync"] = "false";
        using var game = new GameProcess(x, Path.Combine(_folder, "data"), args, environment);
        game.WaitFor(() => File.Exists(shot), "the thirtieth frame");

        Assert.Equal(0, game.Stop(GameProcess.SigTerm));
        var lines = game.LogLines();
        Assert.Single(lines, l => l.Contains(line, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("the display paces the frames", StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
