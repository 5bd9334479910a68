using Xunit.Abstractions;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// The X server goes away under a running game (the session ends, the server is killed): the game's last steps
/// still run, so the save and the analytics lines queued are kept, and the exit code says whether the save was.
/// </summary>
public sealed class DisplayLostWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-display-lost-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableTheory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_lost_display_saves_and_says_in_its_exit_code_whether_it_could(bool fullDisk, int exit)
    {
        XSession.SkipUnlessReady();
        var data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        if (fullDisk)
        {
            Skip.IfNot(Environment.UserName == "root", "a small file system for the data can only be mounted by root");
            Skip.IfNot(Run("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", data) == 0, "tmpfs cannot be mounted here");
        }
        try
        {
            var x = XSession.Start(_folder);
            var shot = Path.Combine(_folder, "shot.png");
            using var game = new GameProcess(x, data, ["--size", "400x640", "--mute", "--screenshot-after", "10", "--screenshot-path", shot]);
            game.WaitFor(() => File.Exists(shot), "the menu");
            // The menu's analytics line comes a moment after its first frame; the save is written when the display is lost.
            game.WaitFor(() => File.Exists(Path.Combine(data, "analytics.jsonl")), "the menu's analytics line");
            if (fullDisk)
                Fill(Path.Combine(data, "filler"));
            x.Dispose();

            var code = game.WaitForExit();

            output.WriteLine(game.Output);
            Assert.Equal(exit, code);
            Assert.Contains("The connection to the display was lost; saving and closing", game.Output);
            if (fullDisk)
                Assert.Contains("The save file could not be written at quit", game.Output);
            else
            {
                Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
                Assert.Contains(File.ReadAllLines(Path.Combine(data, "analytics.jsonl")), l => l.Contains("\"mainmenu\"", StringComparison.Ordinal));
            }
        }
        finally
        {
            if (fullDisk)
                Run("umount", "-l", data);
        }
    }

    private static void Fill(string path)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, 1);
        var bytes = new byte[4096];
        try
        {
            while (true)
                stream.Write(bytes);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    private static int Run(params string[] command)
    {
        var start = new System.Diagnostics.ProcessStartInfo(command[0]) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1))
            start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
