using Brivolt.Desktop.Backend;
using Brivolt.Diagnostics;
using Brivolt.Platform.Storage;
using Xunit.Abstractions;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// A data folder the game cannot use, and a second game on a folder in use, end with one line naming the folder
/// and why, and exit 2, before any window: the runs here have no display, so a game that got as far as its
/// window would end differently.
/// </summary>
public sealed class DataFolderTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-folder-").FullName;

    [SkippableTheory]
    [InlineData("file", "it is a file, not a folder")]
    [InlineData("/dev/null", "it is a device or pipe, not a folder")]
    [InlineData("xdg:file", "is a file, not a folder")]
    [InlineData("xdg:/dev/null", "'/dev/null' is a device or pipe, not a folder")]
    [InlineData("   ", "is blank")]
    [InlineData("lockfolder", "its brivolt.lock is a folder, not a file")]
    public void An_unusable_data_folder_gets_one_line_and_exit_2(string folder, string reason)
    {
        var file = Path.Combine(_folder, "file");
        File.WriteAllText(file, "not a folder");
        if (folder == "lockfolder")
        {
            folder = Path.Combine(_folder, "data");
            Directory.CreateDirectory(Path.Combine(folder, DataFolder.LockFileName));
        }
        var environment = new Dictionary<string, string?> { ["HOME"] = _folder };
        List<string> args = [];
        var named = folder.Replace("file", file, StringComparison.Ordinal);
        if (named.StartsWith("xdg:", StringComparison.Ordinal))
        {
            environment["XDG_DATA_HOME"] = named[4..];
            named = Path.Combine(named[4..], DataPaths.FolderName);
        }
        else
            args.AddRange(["--data-dir", named]);

        var run = GameRun.Start([.. args, "--mute"], environment);

        output.WriteLine(run.Error);
        Assert.Equal(2, run.Exit);
        Assert.Contains(reason, run.Error);
        Assert.Contains(named, run.ErrorLines[0]);
        Assert.Equal("", run.Output);
        if (folder != "   ")
            Assert.Single(run.ErrorLines);
    }

    [SkippableFact]
    public void A_folder_this_user_may_not_write_in_gets_one_line_and_exit_2()
    {
        if (OperatingSystem.IsWindows())
            return;
        var folder = Path.Combine(_folder, "read-only");
        Directory.CreateDirectory(folder);
        // Root writes anywhere, so the game runs as an ordinary user there; elsewhere the folder loses its write bit.
        IEnumerable<string>? asUser = null;
        string? app = null;
        var environment = new Dictionary<string, string?> { ["HOME"] = _folder };
        if (Environment.UserName == "root")
        {
            Skip.IfNot(File.Exists("/usr/bin/setpriv"), "running as root without setpriv to run the game as another user");
            File.SetUnixFileMode(_folder, (UnixFileMode)0x1ED);
            asUser = ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"];
            // The other user may not be able to reach the clone (it may sit under a folder only its owner can
            // enter), so it runs a copy of the game from the temporary folder, which it can.
            app = Path.Combine(_folder, "app");
            ContentCheckTests.Copy(AppContext.BaseDirectory, app, skip: Path.GetFileName(GameProcess.CacheHome));
            environment["XDG_CACHE_HOME"] = Path.Combine(_folder, "cache");
        }
        else
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        var run = GameRun.Start(["--data-dir", folder, "--mute"], environment, app, asUser);

        output.WriteLine(run.Error);
        Assert.Equal(2, run.Exit);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains($"'{folder}'", line);
        Assert.Contains("may not write in it", line);
    }

    // The lock file is the game's own: a link (to a file outside, or to nothing) or a pipe in its place is moved
    // aside with one warning, never written through or waited on, and the folder is locked all the same.
    [Theory]
    [InlineData("link")]
    [InlineData("dangling")]
    [InlineData("fifo")]
    public async Task A_link_or_pipe_in_place_of_the_lock_is_moved_aside_and_nothing_outside_changes(string what)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        var outside = Directory.CreateDirectory(Path.Combine(_folder, "outside")).FullName;
        var target = Path.Combine(outside, "target");
        var lockPath = Path.Combine(data, DataFolder.LockFileName);
        if (what == "fifo")
            Assert.Equal(0, ContentCheckTests.MakeFifo(lockPath, 0x1B6));
        else
        {
            if (what == "link")
                File.WriteAllText(target, "kept");
            File.CreateSymbolicLink(lockPath, target);
        }

        using var folder = await Task.Run(() => DataFolder.Open(data)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(what == "link" ? ["target"] : [], Directory.GetFileSystemEntries(outside).Select(Path.GetFileName));
        if (what == "link")
            Assert.Equal("kept", File.ReadAllText(target));
        Assert.Contains("kept as", Assert.Single(folder.Warnings));
        var lockFile = new FileInfo(lockPath);
        Assert.Equal((null, (long)$"{Environment.ProcessId}\n".Length), (lockFile.LinkTarget, lockFile.Length));
        Assert.True(Assert.Throws<DataFolderException>(() => DataFolder.Open(data)).AlreadyInUse);
    }

    // A lock held only for a moment (a forked child of the last holder, until it starts its own program) is waited
    // for; one held on is refused after that wait.
    [SkippableTheory]
    [InlineData(0.3, false)]
    [InlineData(5.0, true)]
    public void A_lock_held_for_a_moment_is_waited_for_and_one_held_on_is_refused(double heldSeconds, bool refused)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/flock"), "flock(1) is not here");
        var data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        var start = new System.Diagnostics.ProcessStartInfo("/usr/bin/flock") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-x", Path.Combine(data, DataFolder.LockFileName), "-c", $"echo held && sleep {heldSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}" })
            start.ArgumentList.Add(a);
        using var holder = System.Diagnostics.Process.Start(start)!;
        Assert.Equal("held", holder.StandardOutput.ReadLine());

        var opened = Record.Exception(() => DataFolder.Open(data).Dispose());

        Assert.Equal(refused, opened is DataFolderException { AlreadyInUse: true });
        Assert.Equal(refused, opened is not null);
        holder.Kill(entireProcessTree: true);
    }

    [SkippableFact]
    public void A_second_game_on_a_folder_in_use_is_refused_and_the_first_keeps_its_progress()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        var data = Path.Combine(_folder, "data");
        var shot = Path.Combine(_folder, "first.png");
        using var first = new GameProcess(x, data, ["--scene", DesktopTestScene.Name, "--mute", "--size", "400x640",
            "--screenshot-after", "3", "--screenshot-path", shot]);
        first.WaitFor(() => File.Exists(shot), "the first game's picture");

        var second = GameRun.Start(["--data-dir", data, "--mute"]);

        output.WriteLine(second.Error);
        Assert.Equal(2, second.Exit);
        var line = Assert.Single(second.ErrorLines);
        Assert.Contains($"'{data}'", line);
        Assert.Contains("another Brivolt is already running on it", line);
        // The refused game touched nothing: the first one's log has no line of it, and it still quits cleanly.
        Assert.DoesNotContain(first.LogLines(), l => l.Contains("already running", StringComparison.Ordinal));
        Assert.Equal(0, first.Stop(GameProcess.SigTerm));

        // With the first gone the folder is free again.
        Assert.Null(Record.Exception(() => new GameStartup(data, console: false).Dispose()));
    }

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(_folder, (UnixFileMode)0x1C0);
        Directory.Delete(_folder, recursive: true);
    }
}
