/*
 * Feeds argument arrays straight to DesktopCommandLine.Parse and checks the options object and
 * exit code that come back. Three outcomes are covered: options with exit 0, no options with exit
 * 2 and a message on the error writer, and no options with exit 0 once help or the version has
 * been printed. Tests that look at the printed text pass their own StringWriter; the others go
 * through the Parse helper, which drops both.
 */
using Brivolt.Desktop.Backend;

namespace Brivolt.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_reaches_the_options()
    {
        // The diagnostics path comes from GameProcess because the parser refuses one that does not
        // exist, as a case further down shows.
        var (o, exit) = Parse("--fullscreen", "--size", "640x1024", "--data-dir", "/tmp/x", "--mute", "--fps", "30", "--scene", "PlayGame",
            "--screenshot-after", "3", "--screenshot-path", "/tmp/s.png", "--quit-after", "9", "--diagnostics", GameProcess.DiagnosticsFile);
        Assert.Equal(0, exit);
        // The whole object is compared by value, so an option that also set some other property
        // would fail here too.
        Assert.Equal(new DesktopOptions
        {
            Fullscreen = true,
            Size = (640, 1024),
            DataDirectory = "/tmp/x",
            Mute = true,
            Fps = 30,
            Scene = "PlayGame",
            ScreenshotAfter = 3,
            ScreenshotPath = "/tmp/s.png",
            QuitAfter = 9,
            Diagnostics = GameProcess.DiagnosticsFile,
        }, o);
        Assert.Equal(new DesktopOptions(), Parse().Options);
        Assert.True(Parse("--check-content").Options!.CheckContent);
        // Windowed is a flag of its own, not merely the absence of Fullscreen; giving both options
        // is refused below.
        Assert.Equal((false, true), (Parse("--windowed").Options!.Fullscreen, Parse("--windowed").Options!.Windowed));
    }

    /// <summary>
    /// The size cases sit next to the limits: 249x400 and 250x399 are each one pixel under the
    /// 250x400 minimum, and 8193 is one over the widest width taken. 5000x5000 is narrower than
    /// that but has 25,000,000 pixels, against 16,777,216 for the accepted 8192x2048. An option
    /// that needs a partner, such as --screenshot-after without a path, is refused as well.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--size", "800")]
    [InlineData("--size", "80x1280")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "249x400")]
    [InlineData("--size", "250x399")]
    [InlineData("--size", "8193x400")]
    [InlineData("--size", "16384x16384")]
    [InlineData("--size", "5000x5000")]
    [InlineData("--data-dir", "   ")]
    [InlineData("--data-dir", "")]
    [InlineData("--size", "axb")]
    [InlineData("--size", "-800x1280")]
    [InlineData("--size")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--scene")]
    [InlineData("--screenshot-after", "0", "--screenshot-path", "a.png")]
    [InlineData("--screenshot-after", "5")]
    [InlineData("--quit-after", "0")]
    [InlineData("--fps", "9")]
    [InlineData("--fps", "1001")]
    [InlineData("--fps", "sixty")]
    [InlineData("--fps", "60.5")]
    [InlineData("--screenshot-after", "soon", "--screenshot-path", "a.png")]
    [InlineData("--quit-after", "x")]
    [InlineData("--diagnostics", "/nonexistent/Brivolt.Diagnostics.dll")]
    [InlineData("stray")]
    public void Bad_input_says_what_is_wrong_and_exits_2(params string[] args)
    {
        var error = new StringWriter();
        var (o, exit) = DesktopCommandLine.Parse(args, new StringWriter(), error);
        Assert.Null(o);
        Assert.Equal(2, exit);
        Assert.Contains("--help", error.ToString());
        // A hint line alone splits into two parts, the text and the empty rest after its newline,
        // so more than two means another line was written.
        Assert.True(error.ToString().Split('\n').Length > 2, $"no message besides the hint: {error}");
        // A .NET type name in the text would mean an exception had leaked through to the player.
        Assert.DoesNotContain("System.", error.ToString());
    }

    /// <summary>
    /// The first case is the exact minimum, and the last shows that a capital X separates the two
    /// numbers as well.
    /// </summary>
    [Theory]
    [InlineData("250x400", 250, 400)]
    [InlineData("8192x2048", 8192, 2048)]
    [InlineData("2160X3840", 2160, 3840)]
    public void Sizes_from_the_window_minimum_to_the_largest_picture_are_taken(string text, int width, int height) =>
        Assert.Equal((width, height), Parse("--size", text).Options!.Size);

    [Fact]
    public void Help_lists_the_players_options_folders_keys_and_variables_but_not_the_test_hooks()
    {
        var output = new StringWriter();
        var (o, exit) = DesktopCommandLine.Parse(["--help"], output, new StringWriter());
        Assert.Null(o);
        Assert.Equal(0, exit);
        foreach (var name in new[] { "--windowed", "--fullscreen", "--size", "--data-dir", "--mute", "--scene", "--check-content",
                     "~/.local/share/brivolt", "~/.config/brivolt/settings.json", "~/.local/state/brivolt/logs", "$XDG_PICTURES_DIR",
                     "F11", "Alt+Enter", "F12", "Escape", "Arrow keys", "Space", "BRIVOLT_<Section>__<Key>" })
            Assert.Contains(name, output.ToString());
        // The parser takes these options, but the help text must not mention them.
        Assert.DoesNotContain("--screenshot", output.ToString());
        Assert.DoesNotContain("--diagnostics", output.ToString());
    }

    [Fact]
    public void Version_prints_the_games_name_and_its_version_without_build_metadata()
    {
        var output = new StringWriter();
        var (o, exit) = DesktopCommandLine.Parse(["--version"], output, new StringWriter());
        Assert.Null(o);
        Assert.Equal(0, exit);
        // A pre-release suffix such as 1.2.0-beta.1 passes, while 1.2.0+abc fails because no plus
        // sign is allowed before the line end. Carriage returns are removed first, since a
        // StringWriter ends lines the way the platform does.
        Assert.Matches(@"^Brivolt \d+\.\d+\.\d+(-[0-9A-Za-z.]+)?\n$", output.ToString().Replace("\r", "", StringComparison.Ordinal));
    }

    private static (DesktopOptions? Options, int Exit) Parse(params string[] args) =>
        DesktopCommandLine.Parse(args, new StringWriter(), new StringWriter());
}
