using Brivolt.Game.Services.Screens;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Services.Games;

namespace Brivolt.Game.Services;

/// <summary>
/// Game services over the local account: a silent sign-in at the first frame, the sign-in state mirrored into
/// the facade every frame, scores to three leaderboards, four achievements, and the account's own screens.
/// Reports made while signed out are dropped. The account answers from worker threads; each answer is handed
/// to the frame loop.
/// </summary>
public sealed class GooglePlayServiceANDROID : Component
{
    public const string ReportSucceeded = "Update Score Success";
    public const string ReportFailed = "Update Score Fail";

    /// <summary>Outcome of the last sign-in attempt.</summary>
    public bool LoginSuccess;

    private GameEngine _engine = null!;

    private LocalGameAccount Account => _engine.Services.GameAccount;

    /// <summary>The screens the account shows (sign-in, leaderboards, achievements).</summary>
    public ServiceScreens Screens => _screens ??= ServiceScreens.For(_engine);

    private ServiceScreens? _screens;

    protected override void OnCreated()
    {
        _engine = Engine;
        Googleid.Configure(_engine.Services.Settings);
        Account.Define(
        [
            new(Googleid.leaderboard_top_highscore, "Top high score"),
            new(Googleid.leaderboard_top_level_passed, "Top level passed"),
            new(Googleid.leaderboard_smallest_tap, "Fewest clicks", LowerIsBetter: true),
        ],
        [
            new(Googleid.achievement_passed_level_1, "First steps", "Complete level 1"),
            new(Googleid.achievement_passed_level_5, "Halfway there", "Complete level 5"),
            new(Googleid.achievement_passed_level_10, "Full cycle", "Complete level 10"),
            new(Googleid.achievement_unlocked_free_mode, "Free spirit", "Unlock the free mode"),
        ]);
        Account.Presenter = Screens;
    }

    protected override void OnFirstFrame() => initGPS();

    protected override void OnFrame()
    {
        var facade = GetComponent<PluginService>();
        var signedIn = Account.IsAuthenticated;
        if (facade is not null && facade.logined != signedIn)
            facade.logined = signedIn;
    }

    public void initGPS()
    {
        Account.SetDebugLogging(true);
        Account.Activate();
        Account.SignInSilently(ToFrame<SignInStatus>(OnSignInResult));
    }

    public void SignIn()
    {
        Account.Activate();
        Account.SignInInteractively(ToFrame<SignInStatus>(OnSignInResult));
    }

    public void OnSignInResult(SignInStatus status) => LoginSuccess = status == SignInStatus.Success;

    /// <summary>Signed in: the screen of all leaderboards; signed out: the sign-in instead (the screen is not opened after it).</summary>
    public void showLeaderBoard()
    {
        if (Account.IsAuthenticated)
            Account.ShowLeaderboardsScreen();
        else
            SignIn();
    }

    public void showLeaderBoardID(string id)
    {
        if (Account.IsAuthenticated)
            Account.ShowLeaderboardsScreen(id);
        else
            SignIn();
    }

    public void showAchievement()
    {
        if (Account.IsAuthenticated)
            Account.ShowAchievementsScreen();
        else
            SignIn();
    }

    public void AddScore(long score, string id)
    {
        if (Account.IsAuthenticated)
            Account.ReportScore(score, id, Reported);
    }

    public void UnlockAchievement(string id)
    {
        if (Account.IsAuthenticated)
            Account.ReportProgress(id, 100.0, Reported);
    }

    public void IncrementingAchievement(string id, int step)
    {
        if (Account.IsAuthenticated)
            Account.IncrementAchievement(id, step, Reported);
    }

    /// <summary>Asks for the player's own entry of a leaderboard; the answer is not used.</summary>
    public void GetValuePlayerInLeaderboard(string ldboardID) => Account.LoadPlayerScore(ldboardID, _ => { });

    private void Reported(bool success) => PostToFrame(() => Log.Info(success ? ReportSucceeded : ReportFailed));
}
