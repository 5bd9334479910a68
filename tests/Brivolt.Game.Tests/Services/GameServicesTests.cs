/*
 * Tests the path from the facade's score, achievement and screen calls down to the account that
 * keeps them in a JSON file. Three tests run a headless game built by Fixture, pumping frames
 * until the account's answers arrive, then look at the log, the service screen or the file. The
 * theory leaves the game out and builds the account straight on a damaged folder. They share only
 * the folder path in _dir, which starts out not existing.
 */
using Brivolt.Game.Services;
using Brivolt.Game.Services.Screens;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Services;
using Brivolt.Platform.Services.Games;

namespace Brivolt.Game.Tests.Services;

/// <summary>
/// xUnit makes a new instance for each test and each InlineData row, so none sees another's
/// account, and Dispose runs after each.
/// </summary>
public sealed class GameServicesTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases apart, even when test classes run side by side in the same temp folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brivolt-gs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A test's own "using" fixture is disposed at the end of its body, before this runs, so the
    /// host is gone by the time its data folder is deleted.
    /// </summary>
    public void Dispose()
    {
        // A signed-out run may never create the folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Starts a game whose account lives in _dir and answers without added latency. With
    /// silentFails true the sign-in at startup is refused, which is how a test gets a signed-out
    /// player.
    /// </summary>
    private ServicesFixture Fixture(bool silentFails)
    {
        // Only the settings and the two ad networks are taken from here; the account is built
        // below so that it writes to this test's folder.
        var services = ServicesFixture.Quick();
        var f = new ServicesFixture(new PlatformServices
        {
            Settings = services.Settings,
            AdNetwork0 = services.AdNetwork0,
            AdNetwork1 = services.AdNetwork1,
            GameAccount = new LocalGameAccount(_dir, new Log()) { LatencySeconds = 0, SilentSignInFails = silentFails },
        });
        return f;
    }

    private static ServiceScreens Screens(ServicesFixture f) => ServiceScreens.For(f.Engine);

    [Fact]
    public void The_silent_sign_in_is_mirrored_into_the_facade_within_a_frame_and_reports_are_kept_with_their_dates()
    {
        using var f = Fixture(silentFails: false);
        var account = f.Engine.Services.GameAccount;
        Assert.True(f.PumpUntil(() => account.IsAuthenticated));
        // The state is read every frame: one more frame and the facade knows.
        f.Host.Step();
        Assert.True(f.Facade.CheckSigninGoogle());
        Assert.True(f.PumpUntil(() => f.Facade.GetComponent<GooglePlayServiceANDROID>()!.LoginSuccess));

        // The better value comes second on the first board and on the tap board alike, so the
        // order read back later shows sorting, not order of arrival.
        f.Facade.AddScore(460, Googleid.leaderboard_top_highscore);
        f.Facade.AddScore_Ex(900L, Googleid.leaderboard_top_highscore);
        f.Facade.AddScore(12, Googleid.leaderboard_smallest_tap);
        f.Facade.AddScore(9, Googleid.leaderboard_smallest_tap);
        f.Facade.UnlockAchievement(Googleid.achievement_passed_level_1);
        f.Facade.IncrementingAchievement(Googleid.achievement_passed_level_5, 1);
        f.Facade.AddScore(1, "no-such-board");
        // Seven requests give seven answers: four scores, an unlock, an increment and the score
        // for an unknown board. Waiting for them all also means the file has been written before
        // it is read below.
        Assert.True(f.PumpUntil(() => f.Host.LogSink.Entries.Count(e => e.Message is "Update Score Success" or "Update Score Fail") == 7));
        Assert.Single(f.Host.LogSink.Entries, e => e.Message == "Update Score Fail");

        // Kept in the data folder: a new account on it reads the same entries, best first.
        var again = new LocalGameAccount(_dir, new Log());
        // Boards come back in the order defined here. LowerIsBetter turns the second one round, so
        // 9 ranks before 12 while 900 ranks before 460.
        again.Define([new(Googleid.leaderboard_top_highscore, "h"), new(Googleid.leaderboard_smallest_tap, "s", LowerIsBetter: true)],
            [new(Googleid.achievement_passed_level_1, "a", ""), new(Googleid.achievement_passed_level_10, "b", "")]);
        var boards = again.Leaderboards();
        Assert.Equal([900L, 460L], boards[0].Best.Select(e => e.Value));
        Assert.Equal([9L, 12L], boards[1].Best.Select(e => e.Value));
        Assert.All(boards[0].Best, e => Assert.InRange(e.Time, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow));
        // Level 10 was never reported, so it has no unlock date and gives false.
        Assert.Equal([true, false], again.Achievements().Select(a => a.Unlocked is not null));
        // A leftover .tmp file would mean that a save had not been carried through to the account
        // file.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Signed_out_reports_are_dropped_and_the_leaderboard_button_asks_to_sign_in_then_opens_on_the_next_press()
    {
        using var f = Fixture(silentFails: true);
        var account = f.Engine.Services.GameAccount;
        // IsAuthenticated is false from the start, so checking it at once would prove nothing; 0.2
        // seconds of host time lets the silent sign-in run and fail first.
        Assert.True(f.PumpUntil(() => f.Host.Clock.RealTime > 0.2));
        Assert.False(account.IsAuthenticated);
        f.Facade.AddScore(460, Googleid.leaderboard_top_highscore);
        f.Facade.UnlockAchievement(Googleid.achievement_passed_level_1);

        f.Facade.showLeaderBoard();
        Assert.Equal(ServiceScreens.Screen.SignIn, Screens(f).Showing);
        // Escape cancels the question: still signed out, and no screen.
        f.Host.PressBack();
        Assert.False(Screens(f).IsModal);
        Assert.False(account.IsAuthenticated);

        // The achievement button asks the same question. Accepting it signs in but opens no
        // screen, hence None below; the player has to press again.
        f.Facade.showAchievement();
        Screens(f).Answer(accept: true);
        Assert.True(f.PumpUntil(() => f.Facade.CheckSigninGoogle()));
        Assert.Equal(ServiceScreens.Screen.None, Screens(f).Showing);

        f.Facade.showLeaderBoard();
        Assert.Equal(ServiceScreens.Screen.Leaderboards, Screens(f).Showing);
        // Nothing reported while signed out was kept.
        Assert.Equal(3, Screens(f).Rows.Count(r => r.Text == "No score yet"));
        // Signing in and opening the board write nothing either. The check passes whether the
        // folder is missing or merely lacks the file.
        Assert.False(Directory.Exists(_dir) && File.Exists(Path.Combine(_dir, LocalGameAccount.FileName)));
    }

    [Fact]
    public void The_achievement_screen_lists_each_achievement_locked_or_unlocked_with_its_date()
    {
        using var f = Fixture(silentFails: false);
        Assert.True(f.PumpUntil(() => f.Facade.CheckSigninGoogle()));
        // The unlock may fall either side of midnight.
        var before = Day(DateTime.Now);
        f.Facade.UnlockAchievement(Googleid.achievement_passed_level_10);
        // An unlock is answered with the same log message as a score.
        Assert.True(f.PumpUntil(() => f.Host.LogSink.Contains("Update Score Success")));
        f.Facade.showAchievement();
        var after = Day(DateTime.Now);
        var rows = Screens(f).Rows;
        Assert.Equal(4, rows.Count);
        // The third row is the level 10 achievement, the only one unlocked here.
        Assert.Equal([false, false, true, false], rows.Select(r => r.Mark == true));
        Assert.Contains(rows[2].Text, new[] { "Unlocked " + before, "Unlocked " + after });
        Assert.StartsWith("Locked", rows[0].Text, StringComparison.Ordinal);
        f.Host.PressBack();
        Assert.False(Screens(f).IsModal);
        // Enter presses "Close" as the click does.
        f.Facade.showAchievement();
        Assert.True(Screens(f).IsModal);
        f.Host.PressKey(Platform.Input.Key.Submit);
        Assert.False(Screens(f).IsModal);
    }

    /// <summary>
    /// Must give the same text as the screen does; the invariant culture keeps month names
    /// independent of the machine's language.
    /// </summary>
    private static string Day(DateTime t) => t.ToString("d MMM yyyy", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The first five rows are written to the account file as they stand. The last three are not
    /// contents but names of what to put on disk instead: a pipe, a folder, or a pipe at the
    /// temporary file's path.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "leaderboards": { "board": null }, "achievements": { "a": null } }""")]
    [InlineData("""{ "leaderboards": { "board": [null] } }""")]
    [InlineData("""{ "leaderboards": null }""")]
    [InlineData("null")]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("temp fifo")]
    public async Task An_unreadable_account_file_is_kept_aside_and_the_account_starts_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, LocalGameAccount.FileName);
        // The pipe rows need mkfifo, which returns 0 on success; on another system, or if the call
        // fails, the case ends here with nothing checked.
        if (content == "folder")
            Directory.CreateDirectory(path);
        else if (content is not ("fifo" or "temp fifo"))
            File.WriteAllText(path, content);
        // A pipe where the account file is, or where an earlier build put its temporary file: neither may hold the
        // worker (and the leaderboard button waiting on it).
        else if (!OperatingSystem.IsLinux() || MakeFifo(content == "fifo" ? path : path + ".tmp") != 0)
            return;
        var log = new MemoryLogSink();
        // Opened, a pipe would block for ever.
        var account = await Task.Run(() => new LocalGameAccount(_dir, new Log(log)) { LatencySeconds = 0 })
            .WaitAsync(TimeSpan.FromSeconds(10));
        // The board must be defined before the report, since a score for an unknown id is answered
        // with a failure.
        account.Define([new("board", "Board")], [new("a", "A", "")]);
        account.Activate();
        var answers = new List<bool>();
        // Reporting from inside the sign-in's callback makes sure the account is signed in by
        // then. No host runs here, so answers may come on a worker thread, and the list is locked
        // on both sides.
        account.SignInSilently(_ => account.ReportScore(5, "board", ok =>
        {
            lock (answers)
                answers.Add(ok);
        }));
        Assert.True(SpinWait.SpinUntil(() =>
        {
            lock (answers)
                return answers.Count == 1;
        }, TimeSpan.FromSeconds(10)));
        Assert.True(answers[0]);
        Assert.Equal([5L], account.Leaderboards()[0].Best.Select(e => e.Value));
        // With "temp fifo" there is no account file at all, only the pipe beside it, so nothing is
        // set aside and no warning is logged. Every other row gives exactly one of each.
        var kept = content == "temp fifo" ? 0 : 1;
        // Counts file system entries rather than files because the "folder" row is kept aside as a
        // directory.
        Assert.Equal(kept, Directory.GetFileSystemEntries(_dir, LocalGameAccount.FileName + ".corrupt-*").Length);
        Assert.Equal(kept, log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Equal(kept == 1, log.Contains("could not be read", LogLevel.Warning));
    }

    /// <summary>
    /// The default mode 0x180 is octal 600: the owner may read and write, others nothing.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode = 0x180);
}
