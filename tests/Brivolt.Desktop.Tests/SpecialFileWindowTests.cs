using Brivolt.Platform.Services;
using Brivolt.Platform.Services.Games;
using Brivolt.Platform.Storage;
using Xunit.Abstractions;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// Every file the game reads or writes at start, in its data and cache folders, replaced by something that is not
/// a plain file: a link to a file outside, a link to nothing, a pipe no one writes into, a folder, a device. In a
/// real window on the game's own menu, each case must leave everything outside the folders as it was, keep the
/// frames coming and end on SIGTERM with exit 0, except a folder where the lock goes, which is refused with its
/// reason before any window.
/// </summary>
public sealed class SpecialFileWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-special-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static readonly string[] Files =
    [
        DataFolder.LockFileName, PreferencesStore.FileName, AnalyticsFile.FileName, "logs/brivolt.log", "window.json",
        LocalGameAccount.FileName, GameSettings.FileName, "cache:textures/bg/1.bin",
    ];

    public static readonly string[] Kinds = ["link", "dangling", "fifo", "folder", "device"];

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in Files)
            foreach (var kind in Kinds)
                cases.Add(file, kind);
        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Nothing_outside_changes_the_frames_go_on_and_SIGTERM_ends_the_game_with_exit_0(string file, string kind)
    {
        XSession.SkipUnlessReady();
        var data = Path.Combine(_folder, "data");
        var cache = Path.Combine(_folder, "cache");
        var outside = Directory.CreateDirectory(Path.Combine(_folder, "outside")).FullName;
        var target = Path.Combine(outside, "target");
        File.WriteAllText(target, "kept");
        var dangling = Path.Combine(outside, "nothing");
        // The cache of the window tests, copied so this case may spoil one entry of its own.
        ContentCheckTests.Copy(GameProcess.CacheHome, cache);
        var path = file.StartsWith("cache:", StringComparison.Ordinal)
            ? Path.Combine(cache, "brivolt", file["cache:".Length..])
            : Path.Combine(data, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path))
            File.Delete(path);
        switch (kind)
        {
            case "link":
                File.CreateSymbolicLink(path, target);
                break;
            case "dangling":
                File.CreateSymbolicLink(path, dangling);
                break;
            case "fifo":
                Assert.Equal(0, ContentCheckTests.MakeFifo(path, 0x1B6));
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                // The null device's numbers: reads end at once, writes vanish. Only root may make one.
                Skip.If(MakeNode(path, 0x2000 | 0x1B6, (1UL << 8) | 3) != 0, "device files cannot be made here");
                break;
        }

        using var x = XSession.Start(_folder);
        var shot = Path.Combine(_folder, "shot.png");
        using var game = new GameProcess(x, data, ["--size", "400x640", "--mute", "--screenshot-after", "30", "--screenshot-path", shot],
            new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache });

        if (file == DataFolder.LockFileName && kind == "folder")
        {
            Assert.Equal(2, game.WaitForExit());
            Assert.Contains("its brivolt.lock is a folder, not a file", game.Output);
        }
        else
        {
            game.WaitFor(() => File.Exists(shot), "30 frames of the menu", seconds: 30);
            // Analytics opens its file with the menu's first line, a moment after the menu shows: the case is only
            // tried once the game has reached that file (and said what it found there).
            if (file == AnalyticsFile.FileName)
                game.WaitFor(() => game.Output.Contains(path, StringComparison.Ordinal), "the menu's analytics line", seconds: 30);
            var exit = game.Stop(GameProcess.SigTerm);
            output.WriteLine(game.Output);
            Assert.Equal(0, exit);
        }
        Assert.Equal(["target"], Directory.GetFileSystemEntries(outside).Select(Path.GetFileName));
        Assert.Equal("kept", File.ReadAllText(target));
    }

    // A screenshot whose place holds a folder: one warning, the game plays on, and the picture's temporary file
    // does not stay behind beside it.
    [SkippableFact]
    public void A_screenshot_that_cannot_take_its_place_leaves_nothing_behind()
    {
        XSession.SkipUnlessReady();
        var pictures = Directory.CreateDirectory(Path.Combine(_folder, "pictures")).FullName;
        var shot = Directory.CreateDirectory(Path.Combine(pictures, "shot.png")).FullName;
        using var x = XSession.Start(_folder);

        var run = GameRun.Start(["--data-dir", Path.Combine(_folder, "data"), "--size", "400x640", "--mute",
            "--screenshot-after", "5", "--screenshot-path", shot, "--quit-after", "10"], new Dictionary<string, string?> { ["DISPLAY"] = x.Display });

        output.WriteLine(run.Output + run.Error);
        Assert.Equal(0, run.Exit);
        Assert.Contains($"The screenshot could not be written to {shot}", run.Error);
        Assert.Equal(["shot.png"], Directory.GetFileSystemEntries(pictures).Select(Path.GetFileName));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mknod", SetLastError = true)]
    private static extern int MakeNode(string path, int mode, ulong device);
}
