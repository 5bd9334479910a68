/*
 * Drives the main menu scene in a headless engine with simulated clicks, keys and stepped time,
 * then reads back scene objects, menu flags, preferences and local service state. xUnit builds a
 * new instance for each test case, so each gets its own host, while the game's singletons are
 * static and have to be reset around it. A test that needs an account signs in first, then opens
 * the menu, acts, and steps 0.3 s so that the reaction can play out before the asserts.
 */
using System.Numerics;
using Brivolt.Game.Audio;
using Brivolt.Game.Frontend;
using Brivolt.Game.Play;
using Brivolt.Game.Services;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Input;
using Brivolt.Platform.Interface;
using Screens = Brivolt.Game.Services.Screens;

namespace Brivolt.Game.Tests.Frontend;

/// <summary>The shipped menu scene, headless: what its buttons, keys and facade do as a player meets them.</summary>
public sealed class MenuSceneTests : IDisposable
{
    /// <summary>
    /// Find and Click take paths below this prefix, so "FreeButton" means
    /// "/Frame/Canvas/FreeButton". The loading panel sits under another canvas and is therefore
    /// looked up by its full path.
    /// </summary>
    private const string Canvas = "/Frame/Canvas/";
    private readonly HeadlessHost _host = new();

    public MenuSceneTests()
    {
        // Static singletons outlive a host, so they are cleared before this engine is registered
        // as well as after the test; an earlier test class may have left some behind.
        Reset();
        GameSetup.Register(_host.Engine);
    }

    public void Dispose()
    {
        Reset();
        _host.Dispose();
    }

    private static void Reset()
    {
        Singletons.Reset();
    }

    /// <summary>
    /// The store callback runs before the scene loads, so the menu already finds the seeded
    /// preferences when it starts. The 0.6 s step then lets the opening play before a test touches
    /// anything.
    /// </summary>
    private MainMenu Open(Action<Platform.Storage.PreferencesStore>? store = null)
    {
        store?.Invoke(_host.Engine.Store);
        _host.Engine.Scenes.LoadNow(GameSetup.MainMenu);
        _host.StepSeconds(0.6);
        return _host.Engine.FindFirst<MainMenu>()!;
    }

    private SceneObject Find(string path) => _host.Engine.FindObject(Canvas + path)
        ?? throw new InvalidOperationException("no " + path);

    /// <summary>
    /// CanvasRect holds x, y, width and height in X, Y, Z and W, so the click lands in the centre:
    /// (100, 40, 200, 60) gives (200, 70). It goes through the host's pointer input rather than
    /// calling the button, so whatever lies on top there receives it.
    /// </summary>
    private void Click(string path)
    {
        var r = Find(path).Rect!.CanvasRect;
        _host.Click(new Vector2(r.X + r.Z / 2, r.Y + r.W / 2));
    }

    /// <summary>
    /// Gives null both when no toast exists and when it has no text component, so comparing with a
    /// message fails plainly instead of throwing.
    /// </summary>
    private string? ToastShown() => _host.Engine.FindFirst<ToastText>()?.textContent?.Text;

    [Fact]
    public void The_locked_free_button_shows_its_lock_and_answers_with_the_toast_alone()
    {
        var menu = Open();
        Assert.Equal("textures/ui/icons/lock", Find("FreeButton/FreeIcon").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("0", Find("Record").GetComponent<TextLabel>()!.Text);

        Click("FreeButton");
        _host.StepSeconds(0.3);
        Assert.Equal(MainMenu.LockedFreeModeMessage, ToastShown());
        // The locked click must leave the mode flag true; the same click with free mode unlocked
        // turns it false, as the next test checks.
        Assert.True(StaticStrings.ENDLESSMODE);
        Assert.False(menu.isAskContinue);
        Assert.False(Find("AskContinue").ActiveSelf);
        Assert.False(_host.Engine.FindObject("/Frame/LoadingCanvas/LoadingPanel")!.ActiveSelf);
    }

    [Fact]
    public void An_unlocked_free_mode_with_a_saved_run_asks_and_continue_keeps_the_run()
    {
        var menu = Open(s =>
        {
            // Both halves matter: the unlock flag lets the button act, and the "_1" clicks and
            // level are the saved run that makes the menu ask before going on.
            s.SetInt(StaticStrings.FREEMODEUNLOCKED, 1);
            s.SetInt(StaticStrings.CURRENTCLICKS + "_1", 12);
            s.SetInt(StaticStrings.CURRENTLEVEL + "_1", 4);
        });
        Assert.Equal("textures/ui/icons/free", Find("FreeButton/FreeIcon").GetComponent<Image>()!.Sprite!.Name);
        Click("FreeButton");
        _host.StepSeconds(0.3);
        Assert.False(StaticStrings.ENDLESSMODE);
        Assert.True(Find("AskContinue").ActiveSelf);
        Click("AskContinue/Buttons/Continue");
        Assert.True(_host.Engine.FindObject("/Frame/LoadingCanvas/LoadingPanel")!.ActiveSelf);
        // The seeded level 4 must still be stored once loading has begun, which shows that
        // Continue did not clear the run.
        Assert.Equal(4, _host.Engine.Store.GetInt(StaticStrings.CURRENTLEVEL + "_1"));
        Assert.True(menu.isAskContinue);
    }

    /// <summary>Tab walks the menu top to bottom, row by row; inside a dialog it reaches only the dialog's buttons.</summary>
    [Fact]
    public void The_keys_reach_every_button_in_order_and_stay_inside_an_open_dialog()
    {
        var menu = Open();
        var order = new List<string>();
        // There are ten buttons, so the eleventh press proves that the order wraps round to
        // EndlessButton.
        for (var press = 0; press < 11; press++)
        {
            _host.PressKey(Key.Next);
            order.Add(_host.Engine.Interface.Selected!.Object.Name);
        }
        Assert.Equal(["EndlessButton", "FreeButton", "SettingsButton", "HelpButton", "LeaderboardButton", "AchievementButton",
            "ShareButton", "RateButton", "FeedBackButton", "QuitButton", "EndlessButton"], order);

        // The settings button by keys: Tab from the free button, then Submit.
        _host.PressKey(Key.Next);
        // The walk above ended on EndlessButton, so the first press reaches FreeButton and this
        // one SettingsButton.
        _host.PressKey(Key.Next);
        _host.PressKey(Key.Submit);
        _host.StepSeconds(0.3);
        Assert.True(menu.isSettings);
        var inside = new HashSet<string>();
        // The set drops repeats, so the presses may go round the dialog more than once; a single
        // selection outside "Settings/" would still be caught.
        for (var press = 0; press < 8; press++)
        {
            _host.PressKey(Key.Next);
            inside.Add(_host.Engine.Interface.Selected!.Object.Path);
        }
        Assert.All(inside, path => Assert.StartsWith(Canvas + "Settings/", path));
        Assert.Contains(Canvas + "Settings/Buttons/Done", inside);

        _host.PressBack();
        _host.StepSeconds(0.3);
        Assert.False(menu.isSettings);
        Assert.False(Find("Settings").ActiveSelf);
        // The first Back only closed the settings; with no dialog left open, the second one brings
        // up the quit question.
        _host.PressBack();
        _host.StepSeconds(0.3);
        Assert.True(Find("AskQuit").ActiveSelf);
    }

    [Fact]
    public void Enter_in_a_just_opened_dialog_presses_its_main_button_and_the_quit_question_stays()
    {
        var menu = Open();
        Click("SettingsButton");
        _host.StepSeconds(0.3);
        // No Next comes before this Submit, so it works only if opening the dialog has already
        // chosen a button for the keys.
        _host.PressKey(Key.Submit);
        _host.StepSeconds(0.3);
        Assert.False(menu.isSettings);

        _host.PressBack();
        _host.StepSeconds(0.3);
        Assert.True(Find("AskQuit").ActiveSelf);
        _host.PressKey(Key.Submit);
        _host.StepSeconds(0.3);
        Assert.False(Find("AskQuit").ActiveSelf);
        // Submit closed the question without a quit request, so the button it presses by default
        // is the one that stays in the game.
        Assert.False(_host.Engine.QuitRequested);
    }

    [Fact]
    public void The_help_picture_fades_in_over_the_menu_and_its_button_fades_it_out()
    {
        var menu = Open();
        Click("HelpButton");
        _host.StepSeconds(0.3);
        Assert.True(menu.isHelp);
        Assert.Equal(Platform.Color.White, Find("HelpPicture").GetComponent<Image>()!.Color);
        Assert.Equal(System.Numerics.Vector3.One, Find("HelpPicture/Panel").LocalScale);
        var ads = Screens.AdScreens.For(_host.Engine);
        // Read while the help is open, because the value is compared further down with the one
        // under the settings dialog, after the help has closed.
        var helpDim = ads.BackdropAlpha();
        // The keys go to "Got it" at once, never to the whole picture (which a click anywhere closes).
        _host.PressKey(Key.Next);
        Assert.Equal(Canvas + "HelpPicture/Panel/GotIt", _host.Engine.Interface.Selected!.Object.Path);
        // A second press that stays on the same button shows it is the only stop for the keys.
        _host.PressKey(Key.Next);
        Assert.Equal(Canvas + "HelpPicture/Panel/GotIt", _host.Engine.Interface.Selected!.Object.Path);
        Click("HelpPicture/Panel/GotIt");
        _host.StepSeconds(0.3);
        Assert.False(menu.isHelp);
        Assert.False(Find("HelpPicture").ActiveSelf);

        // The banner under the help is dimmed as under a dialog, not blacked out by the veil's full tint.
        Click("SettingsButton");
        _host.StepSeconds(0.3);
        Assert.True(menu.isSettings);
        Assert.Equal(ads.BackdropAlpha(), helpDim, 0.001f);
    }

    /// <summary>Signs the local account in before the menu opens, so the menu's first reports are kept.</summary>
    private void SignIn()
    {
        var account = _host.Engine.Services.GameAccount;
        // With no latency the sign-in need not wait on simulated time, which matters because
        // SpinUntil never steps the host.
        account.LatencySeconds = 0;
        account.Activate();
        var done = false;
        account.SignInSilently(_ => done = true);
        Assert.True(SpinUntil(() => done));
    }

    /// <summary>
    /// Polls in real time, every 10 ms for up to 5 s, for work that finishes outside the stepped
    /// frames. The condition is checked once more at the end, so a result arriving during the last
    /// sleep still counts.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed.TotalSeconds < 5)
            Thread.Sleep(10);
        return condition();
    }

    /// <summary>
    /// A stored fewest-taps value of 0 means there is no record yet, so only two boards are
    /// reported; 9 adds the third.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "leaderboard_top_highscore 12", "leaderboard_top_level_passed 4" })]
    [InlineData(9, new[] { "leaderboard_smallest_tap 9", "leaderboard_top_highscore 12", "leaderboard_top_level_passed 4" })]
    public void Opening_reports_the_records_and_the_fewest_taps_only_once_there_is_one(int smallest, string[] reported)
    {
        SignIn();
        Open(s =>
        {
            s.SetInt(StaticStrings.SMALLEST, smallest);
            s.SetInt(StaticStrings.HIGHSCORE, 12);
            s.SetInt(StaticStrings.LEVELPASSED, 4);
        });
        var account = _host.Engine.Services.GameAccount;
        // Boards without a score are left out and the rest become sorted "id value" strings, so
        // the expected arrays must be in sorted order too.
        string[] Kept() => [.. account.Leaderboards().Where(b => b.Best.Count > 0)
            .Select(b => $"{b.Definition.Id} {b.Best[0].Value}").Order()];
        Assert.True(SpinUntil(() => Kept().Length >= reported.Length), string.Join(", ", Kept()));
        // The wait above ends as soon as enough boards are filled. This pause gives an unwanted
        // extra report, such as a fewest-taps score of 0, time to arrive and fail the exact
        // comparison.
        Thread.Sleep(100);
        Assert.Equal(reported, Kept());
    }

    [Theory]
    [InlineData("LeaderboardButton", "Leaderboards")]
    [InlineData("AchievementButton", "Achievements")]
    [InlineData("ShareButton", "clipboard")]
    [InlineData("RateButton", "address")]
    [InlineData("FeedBackButton", "mailto:")]
    public void Each_service_button_reaches_its_service(string button, string expected)
    {
        SignIn();
        Open();
        Click(button);
        _host.StepSeconds(0.3);
        var services = _host.Engine.Services;
        // Each arm returns the expected word only when its service was really reached, and
        // otherwise a phrase that explains the failure. SingleOrDefault also throws if a click
        // opened more than one address, and the first seven characters are exactly the length of
        // "mailto:".
        var seen = expected switch
        {
            "clipboard" => ((Platform.Services.HeadlessClipboard)services.Clipboard).Text is { Length: > 0 } ? expected : "nothing copied",
            "address" => ((Platform.Services.HeadlessAddressOpener)services.AddressOpener).Opened.SingleOrDefault() is { } a && !a.StartsWith("mailto:") ? expected : "no store page",
            "mailto:" => ((Platform.Services.HeadlessAddressOpener)services.AddressOpener).Opened.SingleOrDefault()?[..7] ?? "no mail",
            _ => ScreensShowing(),
        };
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Back_over_the_leaderboard_screen_closes_the_screen_and_leaves_the_menu_alone()
    {
        SignIn();
        var menu = Open();
        Click("LeaderboardButton");
        _host.StepSeconds(0.3);
        Assert.Equal("Leaderboards", ScreensShowing());
        _host.PressBack();
        _host.StepSeconds(0.3);
        Assert.Equal("None", ScreensShowing());
        // One Back press must be used up by the screen; if it also reached the menu, the quit
        // question would open.
        Assert.False(menu.isAskQuit);
    }

    private string ScreensShowing() => Screens.ServiceScreens.For(_host.Engine).Showing.ToString();
}
