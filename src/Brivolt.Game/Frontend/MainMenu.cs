using Brivolt.Game.Audio;
using Brivolt.Game.Play;
using Brivolt.Game.Services;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Input;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Frontend;

/// <summary>
/// The controller of the menu scene: the cross-faded background, the menu music, the record label, the banner and
/// the leaderboard reports at its first frame; the two play modes with their continue-or-new-game question; the
/// settings and quit dialogs, the help picture and the Back key. Its operations are bound to the scene's buttons.
/// The menu never changes the time scale.
/// </summary>
public sealed partial class MainMenu : Component
{
    /// <summary>Seconds the loading panel shows before the game scene loads.</summary>
    public const float LoadingDelay = 3f;

    public const string LockedFreeModeMessage = "You need to complete the 10 levels of Endless mode to unlock this mode";

    public Texture[] bgs = [];
    public RawImage? background;
    public RawImage? foreground;

    /// <summary>Background changes so far; its parity picks the image that receives the new picture.</summary>
    public int i;

    public TextLabel? smallest;
    public Image? blackBG;
    public SceneObject? dialogSetting;
    public bool isSettings;
    public SceneObject? dialogAskContinue;
    public bool isAskContinue;
    public SceneObject? dialogAskQuit;
    public bool isAskQuit;
    public Image? help;
    public bool isHelp;
    public Sprite? unlockFree;
    public Sprite? lockFree;
    public Image? freeMode;

    protected override void OnFirstFrame()
    {
        var store = Engine.Store;
        if (freeMode is not null)
        {
            var picture = store.GetInt(StaticStrings.FREEMODEUNLOCKED, 0) != 0 ? unlockFree : lockFree;
            if (picture is not null)
                freeMode.Sprite = picture;
        }
        ChangeBackGround();
        // The banner is drawn above the scene; it is dimmed with the dialogs' backdrop and the help's veil.
        var ads = Services.Screens.AdScreens.For(Engine);
        if (blackBG is not null)
            ads.DimWith(blackBG);
        if (help is not null)
            ads.DimWith(help, Content.Art.MenuIcons.DialogBackdropAlpha);
        if (Singletons.Sound is { } sound)
            sound.PlayClip(sound.themeMusic);
        smallest?.SetNumber(store.GetInt(StaticStrings.TOTALHIGHSCORE, 0));
        if (ServiceCalls.HasFacade)
        {
            ServiceCalls.ShowBanner();
            var fewest = store.GetInt(StaticStrings.SMALLEST, 0);
            if (fewest >= 1)
                ServiceCalls.AddScore(fewest, Googleid.leaderboard_smallest_tap);
            ServiceCalls.AddScore(store.GetInt(StaticStrings.HIGHSCORE, 0), Googleid.leaderboard_top_highscore);
            ServiceCalls.AddScore(store.GetInt(StaticStrings.LEVELPASSED, 0), Googleid.leaderboard_top_level_passed);
        }
    }

    /// <summary>The Back key closes what is on top: help, then settings, then the continue question; else it toggles the quit question.</summary>
    protected override void OnFrame()
    {
        if (!Engine.Input.KeyWentDown(Key.Back))
            return;
        if (isHelp)
            Help();
        else if (isSettings)
            Settings();
        else if (isAskContinue)
            CloseAskMode();
        else
            QuitAsk();
    }

    /// <summary>The endless button: selects the endless mode, then asks about its saved run or starts a new one.</summary>
    public void PlayModeAskEndless() => PlayModeAsk(endless: true);

    /// <summary>The free-mode button: as the endless one, but only a toast while the free mode is locked.</summary>
    public void PlayModeAskFreeMode()
    {
        if (Engine.Store.GetInt(StaticStrings.FREEMODEUNLOCKED, 0) == 0)
        {
            ServiceCalls.ShowToastIOSAndAndroid(LockedFreeModeMessage);
            return;
        }
        PlayModeAsk(endless: false);
    }

    /// <summary>Closes the continue question through the button of the selected mode.</summary>
    public void CloseAskMode()
    {
        if (Singletons.EndlessMode)
            PlayModeAskEndless();
        else
            PlayModeAskFreeMode();
    }

    /// <summary>
    /// Starts a new run of the selected mode (its run keys reset first) or continues the saved one, then hands
    /// over to the loading screen for the game scene.
    /// </summary>
    public void Play(bool newgame)
    {
        Click();
        if (newgame)
            StaticStrings.ResetFromMenu(Engine.Store);
        ServiceCalls.unShowBanner();
        if (Singletons.Loading is { } loading)
            loading.OpenLevel(LoadingDelay, GameSetup.PlayGame);
        else
            Log.Warning("The menu has no loading screen; the game scene cannot be opened");
    }

    /// <summary>Click sound, then the application ends.</summary>
    public void Quit()
    {
        Click();
        Engine.Quit();
    }

    public void Leaderboard()
    {
        Click();
        ServiceCalls.showLeaderBoard();
    }

    public void Achievement()
    {
        Click();
        ServiceCalls.showAchievement();
    }

    public void FeedBack()
    {
        Click();
        ServiceCalls.FeedBackButton();
    }

    public void Share()
    {
        Click();
        ServiceCalls.ShareButton();
    }

    public void Rate()
    {
        Click();
        ServiceCalls.RateButton();
    }

    private void PlayModeAsk(bool endless)
    {
        Click();
        var wasOpen = isAskContinue;
        isAskContinue = !isAskContinue;
        Singletons.EndlessMode = endless;
        if (wasOpen)
        {
            Close(dialogAskContinue);
            return;
        }
        // A mode's run exists exactly when its click count is not 0; without one there is nothing to ask.
        if (Engine.Store.GetInt(StaticStrings.CURRENTCLICKS + StaticStrings.ModeSuffix, 0) == 0)
        {
            Play(true);
            return;
        }
        Open(dialogAskContinue);
    }

    private static void Click()
    {
        Singletons.Sound?.clickedSound();
    }
}
