/*
 * Runs the content check in three ways: in-process on a folder with a single scene, in-process on
 * the shipped content, and as the built game in a child process on a copy with broken masks and a
 * broken save. Each test reads the report text and the exit code, 0 for clean and 1 for problems.
 * Everything is written under one temporary folder, which Dispose removes. Copy and MakeFifo are
 * internal because the data folder tests use them too.
 */
using System.Runtime.InteropServices;
using Brivolt.Desktop.Backend;
using Brivolt.Game.Content.Masks;
using Raylib_cs;

namespace Brivolt.Desktop.Tests;

public sealed partial class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no case sees files left by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-content-").FullName;

    /// <summary>
    /// The doubled backslash puts the JSON escape itself into the file, so the lone surrogate
    /// appears only once the JSON is decoded. In the last case the A is the 28th character of the
    /// line, which puts the bad byte at column 29, counted from 1.
    /// </summary>
    [Theory]
    [InlineData("{ \"children\": [ { \"name\": \"A\" } ] }", 0, "Content is fine")]
    [InlineData("{ \"children\": [ { \"name\": \"A\", \"colour\": 1 } ] }", 1, "scenes/Menu.json")]
    [InlineData("{ \"children\": [ ", 1, "scenes/Menu.json")]
    [InlineData("{ \"children\": [ { \"name\": \"\\ud800\" } ] }", 1, "scenes/Menu.json at $.children[0].name: expected valid text")]
    [InlineData("{ \"children\": [ { \"name\": \"A\u00FF\" } ] }", 1, "scenes/Menu.json: expected UTF-8 text; line 1, column 29")]
    public void The_check_reports_each_broken_file_and_exits_non_zero(string scene, int exit, string expected)
    {
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        // Written as Latin-1, so the ÿ of the last case is the single byte 0xFF that UTF-8 never holds.
        File.WriteAllText(Path.Combine(content, "scenes", "Menu.json"), scene, System.Text.Encoding.Latin1);
        var output = new StringWriter();
        var code = ContentCheck.Run(new DesktopOptions { DataDirectory = Path.Combine(_folder, "data"), CheckContent = true }, output, content);
        Assert.Equal(exit, code);
        Assert.Contains(expected, output.ToString());
    }

    [Fact]
    public void The_shipped_content_checks_clean()
    {
        var output = new StringWriter();
        // Without a content argument the check falls back to the game's own folder, which the
        // report must name.
        var code = ContentCheck.Run(new DesktopOptions { DataDirectory = Path.Combine(_folder, "data"), CheckContent = true }, output);
        // The report is passed as the message, so a failure shows which file is at fault.
        Assert.True(code == 0, output.ToString());
        Assert.Contains(GameStartup.ContentDirectory, output.ToString());
    }

    [Fact]
    public void The_built_game_checks_replacing_files_and_the_save_and_prints_only_its_report()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // A copy of the built game, so files can be dropped into its content folder.
        var app = Path.Combine(_folder, "app");
        Copy(AppContext.BaseDirectory, app);
        var masks = Path.Combine(app, "Content", TransitionMasks.Folder);
        Directory.CreateDirectory(masks);
        // Gives the path at which a file takes the place of the built-in mask with that index.
        string Mask(int i) => Path.Combine(masks, TransitionMasks.Names[i] + ".png");
        File.WriteAllText(Mask(0), "not a picture");
        var good = Raylib.GenImageColor(8, 8, new Raylib_cs.Color(255, 255, 255, 255));
        Assert.True(Raylib.ExportImage(good, Mask(1)));
        Raylib.UnloadImage(good);
        // This mask is refused for its size, 9000 by 9000, and not for its format.
        PngFile.WriteGrey(Mask(2), 9000, 9000);
        // The mode is octal 666, read and write for all before the umask. Opening a pipe for
        // reading normally blocks until a writer comes, so the check has to look at the file type
        // first or this run would hang.
        Assert.Equal(0, MakeFifo(Mask(3), 0x1B6));
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        var save = Path.Combine(data, "prefs.json");
        // A raw string leaves the backslash alone, so the save holds the escape of a lone
        // surrogate as a key.
        File.WriteAllText(save, """{"ints":{"\ud800":1},"floats":{}}""");

        var run = GameRun.Start(["--check-content", "--data-dir", data], app: app);

        var report = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(run.Exit == 1, run.Output + run.Error);
        Assert.Contains(report, l => l.StartsWith(Mask(0), StringComparison.Ordinal) && l.Contains("not a PNG picture"));
        Assert.Contains(report, l => l.StartsWith(Mask(2), StringComparison.Ordinal) && l.Contains("9000×9000"));
        Assert.Contains(report, l => l.StartsWith(Mask(3), StringComparison.Ordinal) && l.Contains("not a regular file"));
        Assert.Contains(report, l => l.StartsWith(save, StringComparison.Ordinal) && l.Contains("lone surrogate"));
        Assert.DoesNotContain(report, l => l.Contains(Mask(1), StringComparison.Ordinal));
        // The four are masks 0, 2 and 3 and the save; mask 1 is a valid picture and must not be
        // reported.
        Assert.Equal("4 problem(s) found", report[^1]);
        // Nothing but the report: every line names the file it is about.
        Assert.All(report[..^1], l => Assert.True(l.StartsWith(masks, StringComparison.Ordinal) || l.StartsWith(save, StringComparison.Ordinal), l));
        // The check reads only: the save stays where it is.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }

    /// <summary>
    /// Copies a folder tree (the built game, for tests that change its content), leaving out the sub-folder named
    /// <paramref name="skip"/> and, always, the window tests' content cache, which other tests may be writing.
    /// </summary>
    internal static void Copy(string from, string to, string? skip = null)
    {
        // Tested again at each level, because the method calls itself for sub-folders. Trailing
        // slashes are cut so that the same folder written both ways still matches.
        if (Path.GetFullPath(from).TrimEnd('/') == GameProcess.CacheHome.TrimEnd('/'))
            return;
        // The target must lie outside the source, or the new folder would be found among the
        // sub-folders and copied into itself again and again.
        Directory.CreateDirectory(to);
        // File.Copy without its overwrite flag throws if the target file exists, so the target
        // should be a fresh folder.
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        // The skip name is not handed down, so it applies only to direct sub-folders of the folder
        // first given.
        foreach (var folder in Directory.GetDirectories(from))
            if (Path.GetFileName(folder) != skip)
                Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    /// <summary>
    /// Returns 0 on success, which callers assert; the process umask may take bits away from the
    /// mode.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int MakeFifo(string path, int mode);

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
