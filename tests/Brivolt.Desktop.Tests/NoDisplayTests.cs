using Xunit.Abstractions;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// A game started where its window cannot exist (no display, a display nobody serves, a server without GL, a driver
/// that refuses the GL version) says so in one line and ends with exit code 1, instead of crashing in the window
/// library; and a display that is there is not let go of between the game's check and the window's own connection.
/// </summary>
public sealed class NoDisplayTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-nodisplay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableTheory]
    [InlineData("unset", "Brivolt needs a graphical desktop: no X display could be opened (DISPLAY is not set)")]
    [InlineData("dead", "Brivolt needs a graphical desktop: no X display could be opened (DISPLAY={display})")]
    [InlineData("no GLX", "Brivolt needs OpenGL 3.3: the display {display} cannot make its context (the X server offers no GLX)")]
    [InlineData("GL 3.0", "Brivolt needs OpenGL 3.3: the display {display} cannot make its context (the driver refused an OpenGL 3.3 core context)")]
    [InlineData("gone after the check", "Brivolt needs a graphical desktop: no X display could be opened (DISPLAY={display})")]
    [InlineData("gone while the window opens", "Brivolt needs a graphical desktop: no X display could be opened (DISPLAY={display})")]
    public void One_line_and_exit_1(string display, string line)
    {
        var environment = new Dictionary<string, string?>();
        XSession? x = null;
        using var once = display switch
        {
            "gone after the check" => ShortLivedDisplay.Serve(x = StartX(), ShortLivedDisplay.Ends.AfterFirstClient),
            "gone while the window opens" => ShortLivedDisplay.Serve(x = StartX(), ShortLivedDisplay.Ends.DuringSecondClient),
            _ => null,
        };
        if (once is not null)
            environment["DISPLAY"] = once.Display;
        else if (display is "no GLX" or "GL 3.0")
        {
            XSession.SkipUnlessReady();
            x = display == "no GLX" ? XSession.Start(_folder, serverOptions: ["-extension", "GLX"]) : XSession.Start(_folder);
            environment["DISPLAY"] = x.Display;
            if (display == "GL 3.0")
                environment["MESA_GL_VERSION_OVERRIDE"] = "3.0";
        }
        else if (display == "dead")
            environment["DISPLAY"] = DeadDisplay();
        using (x)
        {
            var run = GameRun.Start(["--mute", "--data-dir", Path.Combine(_folder, "data")], environment);

            output.WriteLine(run.Error);
            Assert.Equal(1, run.Exit);
            Assert.Equal([line.Replace("{display}", environment.GetValueOrDefault("DISPLAY"), StringComparison.Ordinal)], run.ErrorLines);
        }
    }

    [SkippableFact]
    public void A_display_that_goes_away_when_its_last_client_leaves_still_gets_the_window()
    {
        using var x = StartX();
        using var resetting = ShortLivedDisplay.Serve(x, ShortLivedDisplay.Ends.WhenLastClientLeaves);

        var run = GameRun.Start(["--mute", "--quit-after", "1", "--data-dir", Path.Combine(_folder, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = resetting.Display });

        output.WriteLine(run.Error);
        Assert.Equal(0, run.Exit);
        Assert.Contains("First scene shown", run.Output + run.Error);
    }

    [Theory]
    [InlineData("--scene NoSuchScene", 2, "There is no scene called 'NoSuchScene'. Scenes: MainMenu, PlayGame")]
    [InlineData("--no-such-option", 2, "Unrecognized command or argument '--no-such-option'")]
    [InlineData("", 1, "Brivolt needs a graphical desktop: no X display could be opened (DISPLAY is not set)")]
    public void Without_a_display_bad_usage_is_refused_first_and_no_sound_or_content_is_made(string args, int exit, string line)
    {
        var data = Path.Combine(_folder, "data");
        var run = GameRun.Start([.. args.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--data-dir", data]);

        output.WriteLine(run.Error);
        Assert.Equal(exit, run.Exit);
        Assert.StartsWith(line, run.ErrorLines[0], StringComparison.Ordinal);
        // Sound is not opened (its line would be the first in the log) and nothing is made for a window that never opens.
        var log = Path.Combine(data, "logs", "brivolt.log");
        var logged = File.Exists(log) ? File.ReadAllLines(log) : [];
        Assert.DoesNotContain(logged, l => l.Contains("sound", StringComparison.OrdinalIgnoreCase) || l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        Assert.True(logged.Length <= 1, string.Join('\n', logged));
    }

    private XSession StartX()
    {
        XSession.SkipUnlessReady();
        return XSession.Start(_folder);
    }

    /// <summary>A display name that no X server on this machine answers.</summary>
    private static string DeadDisplay()
    {
        for (var n = 700; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"))
                return $":{n}";
    }
}
