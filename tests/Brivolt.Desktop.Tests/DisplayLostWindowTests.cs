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
        using (fullDisk ? SmallDisk.Mount(data, "4m") : null)
        {
            using var x = XSession.Start(_folder);
            var shot = Path.Combine(_folder, "shot.png");
            using var game = new GameProcess(x, data, ["--size", "400x640", "--mute", "--screenshot-after", "10", "--screenshot-path", shot]);
            game.WaitFor(() => File.Exists(shot), "the menu");
            // The menu's analytics line comes a moment after its first frame; the save is written when the display is lost.
            game.WaitFor(() => File.Exists(Path.Combine(data, "analytics.jsonl")), "the menu's analytics line");
            if (fullDisk)
                SmallDisk.Fill(Path.Combine(data, "filler"), 4096);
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
    }
}
