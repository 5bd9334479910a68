/*
 * Runs the game's startup and window classes inside the test process to check the scene lists, the
 * places of the cache and the log, the handling of links in the data folder, and the refusals that
 * end with exit code 2. xunit makes a new instance for each test case, so each one gets its own
 * temporary folder, which Dispose removes afterwards. The refusal tests swap the process-wide
 * Console.Error for a writer and restore it in a finally block, so that a failed assertion cannot
 * leave later tests writing into it.
 */
using Brivolt.Desktop.Backend;
using Brivolt.Diagnostics;
using Brivolt.Platform.Audio;

namespace Brivolt.Desktop.Tests;

public sealed class GameStartupTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-startup-").FullName;

    [Fact]
    public void The_game_opens_on_its_first_scene_and_has_test_scenes_only_when_given_the_diagnostics()
    {
        // This startup is disposed at the end of the statement, before the second one opens the
        // same folder.
        using (var player = new GameStartup(_folder, console: false))
            Assert.Equal(["MainMenu", "PlayGame"], GameStartup.SceneNames(player.CreateEngine(new HeadlessAudioDevice(), graphics: null)));

        using var startup = new GameStartup(_folder, console: false) { Diagnostics = GameProcess.DiagnosticsFile };
        var engine = startup.CreateEngine(new HeadlessAudioDevice(), graphics: null);
        // The comparison covers order as well as names: the game's own scenes come first, then
        // those of the diagnostics assembly. A scene added, removed or moved there has to be
        // changed here too.
        Assert.Equal(["MainMenu", "PlayGame", DesktopTestScene.Name, TransitionTestScene.Name, ShakeTestScene.Name, OverlayTestScene.Name, CameraCycleTestScene.Name, RoundTripTestScene.Name, ServiceScreensTestScene.Name], GameStartup.SceneNames(engine));
        // Known before any engine of the run is made, for the refusal of a scene that does not exist.
        Assert.Equal(["MainMenu", "PlayGame"], GameStartup.SceneNames(diagnostics: null));
        Assert.Equal(GameStartup.SceneNames(engine), GameStartup.SceneNames(GameProcess.DiagnosticsFile));
        Assert.Equal("MainMenu", GameStartup.FirstScene(null));
        Assert.Equal("PlayGame", GameStartup.FirstScene("PlayGame"));
        // The log goes to the data folder.
        engine.Log.Info("hello from the test");
        // The startup is still open here, so the line must reach the disk without waiting for
        // Dispose, and the log must allow a second reader.
        Assert.Contains("hello from the test", File.ReadAllText(Path.Combine(_folder, "logs", "brivolt.log")));
    }

    [Fact]
    public void A_game_started_inside_the_test_process_keeps_its_cache_beside_the_tests()
    {
        using var startup = new GameStartup(_folder, console: false);
        // CacheHome is also what GameProcess and GameRun pass to child games as XDG_CACHE_HOME;
        // the game's own folder lies one level below it.
        Assert.Equal(Path.Combine(GameProcess.CacheHome, "brivolt"), startup.Cache?.Directory);
    }

    // The data folder may be the player's link to another disk and is followed; a link planted inside it in the place
    // of the logs' or the screenshots' folder is moved aside, and the game's writes stay in the folder.
    [Fact]
    public void A_link_to_the_data_folder_is_followed_but_links_planted_inside_it_are_not()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var disk = Directory.CreateDirectory(Path.Combine(_folder, "other disk")).FullName;
        var outside = Directory.CreateDirectory(Path.Combine(_folder, "outside")).FullName;
        var data = Path.Combine(_folder, "data");
        // The data path leads to the disk folder, and both links inside that folder lead outside.
        // They must exist before the startup is made, which has to find them already in place.
        Directory.CreateSymbolicLink(data, disk);
        Directory.CreateSymbolicLink(Path.Combine(disk, "logs"), outside);
        Directory.CreateSymbolicLink(Path.Combine(disk, "screenshots"), outside);

        // The block disposes the startup before the folders and the log are examined.
        using (var startup = new GameStartup(data, console: false))
        {
            startup.Log.Info("hello from the test");
            startup.MakeScreenshotDirectory();
            Assert.Equal(Path.Combine(data, "screenshots"), startup.ScreenshotDirectory);
        }

        // A write that followed either planted link would have left an entry here.
        Assert.Empty(Directory.GetFileSystemEntries(outside));
        var log = File.ReadAllText(Path.Combine(disk, "logs", "brivolt.log"));
        Assert.Contains("hello from the test", log);
        foreach (var folder in new[] { "logs", "screenshots" })
        {
            Assert.True(Directory.Exists(Path.Combine(disk, folder)));
            Assert.Null(new DirectoryInfo(Path.Combine(disk, folder)).LinkTarget);
            // The link is renamed, not deleted: exactly one entry such as logs.aside-* must remain
            // beside the new real folder.
            Assert.Single(Directory.GetFileSystemEntries(disk, folder + ".aside-*"));
            // The message names the path as the startup was given it, through the data link, and
            // not the resolved one on the disk.
            Assert.Contains($"{Path.Combine(data, folder)} was a link, not a folder", log);
        }
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_exit_2_before_any_window_opens()
    {
        var error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            var exit = new DesktopWindow(new DesktopOptions { Scene = "NoSuchScene", Mute = true, DataDirectory = _folder }).Run();
            Assert.Equal(2, exit);
        }
        finally
        {
            Console.SetError(error);
        }
        // The message must name both the refused scene and one that exists.
        Assert.Contains("'NoSuchScene'", captured.ToString());
        Assert.Contains("MainMenu", captured.ToString());
    }

    [Theory]
    [InlineData("text")]
    [InlineData("empty")]
    [InlineData("no scenes")]
    public void A_diagnostics_file_that_cannot_be_used_is_refused_with_exit_2_before_anything_starts(string kind)
    {
        var file = Path.Combine(_folder, "diagnostics.dll");
        // The test assembly is a valid .NET assembly without test scenes, so this case gets past
        // the point where the text and the empty file already fail as assemblies.
        if (kind == "no scenes")
            file = typeof(GameStartupTests).Assembly.Location;
        else
            File.WriteAllText(file, kind == "text" ? "not an assembly" : "");
        var error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            // The scene is unknown as well: only a refusal of the file itself says so first.
            var exit = new DesktopWindow(new DesktopOptions { Scene = "NoSuchScene", Mute = true, DataDirectory = _folder, Diagnostics = file }).Run();
            Assert.Equal(2, exit);
        }
        finally
        {
            Console.SetError(error);
        }
        var text = captured.ToString();
        Assert.Contains($"The diagnostics assembly {file} ", text);
        Assert.DoesNotContain("NoSuchScene", text);
        // The log serves as the sign of a start, since a startup that logs creates it in this
        // folder.
        Assert.False(File.Exists(Path.Combine(_folder, "logs", "brivolt.log")), "nothing should have started");
    }

    /// <summary>
    /// A recursive delete removes symbolic links themselves and does not descend into their
    /// targets.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
