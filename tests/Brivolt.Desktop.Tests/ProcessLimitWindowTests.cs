using Xunit.Abstractions;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// Limits a session sets on the game's process. Too few open files or too little address space for the window and sound is refused with one
/// line and exit 1 before any window; a limit on file sizes that the content cache runs into makes that write
/// fail with one warning, and the game plays on and ends cleanly (the size limit's signal would end it at once).
/// </summary>
public sealed class ProcessLimitWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-limits-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableTheory]
    [InlineData("-n 64", 1, "Brivolt needs at least 256 open files, but this session allows only 64 (ulimit -n)")]
    [InlineData("-v 2000000", 1, "Brivolt needs at least 4 GiB of address space, but this session allows only 1.9 GiB (ulimit -v)")]
    [InlineData("-f 512", 0, "could not be kept in the cache")]
    public void A_process_limit_is_one_clear_line_never_a_crash(string limit, int exit, string line)
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        var run = GameRun.Start(
            ["--data-dir", Path.Combine(_folder, "data"), "--size", "400x640", "--mute", "--quit-after", "60"],
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = x.Display,
                // A cache of its own, empty, so the menu's pictures are made and written past the limit.
                ["XDG_CACHE_HOME"] = Path.Combine(_folder, "cache"),
                // The runtime's own double-mapped code memory is a file that small limits refuse before the game's
                // first line; without it the runtime starts under them.
                ["DOTNET_EnableWriteXorExecute"] = "0",
            },
            prefix: ["bash", "-c", $"ulimit {limit} && exec \"$@\"", "bash"]);

        output.WriteLine(run.Output + run.Error);
        Assert.Equal(exit, run.Exit);
        if (exit == 0)
        {
            // One line for each picture that did not fit (the backgrounds are a MiB each); the game played on.
            Assert.Contains(run.ErrorLines, l => l.Contains(line, StringComparison.Ordinal) && l.Contains("allows (ulimit -f)", StringComparison.Ordinal));
            Assert.Contains("Brivolt closed", run.Output);
        }
        else
            Assert.Contains(line, Assert.Single(run.ErrorLines));
    }

    // The log's disk fills up during the run: the log goes on on the console after one line saying so, and the game
    // ends as it would have (exit 0), its save written. A tiny memory file system stands for the full disk.
    [SkippableFact]
    public void A_full_disk_under_the_log_is_one_line_on_the_console_and_never_the_exit_code()
    {
        XSession.SkipUnlessReady();
        var data = Path.Combine(_folder, "data");
        var logs = Directory.CreateDirectory(Path.Combine(data, "logs")).FullName;
        using (SmallDisk.Mount(logs, "16k"))
        {
            using var x = XSession.Start(_folder);
            var shot = Path.Combine(_folder, "shot.png");
            using var game = new GameProcess(x, data, ["--size", "400x640", "--mute", "--screenshot-after", "10", "--screenshot-path", shot]);
            game.WaitFor(() => File.Exists(shot), "the menu");
            // The disk fills up while the game runs; the lines of its quit find no room.
            // (The log's own last page is padded too, with blank lines, so its next line finds no room.)
            SmallDisk.Fill(Path.Combine(logs, "filler"), 256);
            SmallDisk.Fill(game.LogPath, 1);

            var exit = game.Stop(GameProcess.SigTerm);

            output.WriteLine(game.Output);
            Assert.Equal(0, exit);
            Assert.Single(game.Output.Split('\n'), l => l.Contains("the log goes on on the console only", StringComparison.Ordinal));
            Assert.Contains("Brivolt closed", game.Output);
            Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
        }
    }
}
