using Brivolt.Game.Audio;
using Brivolt.Game.Frontend;
using Brivolt.Platform.Engine;

namespace Brivolt.Game.Play;

/// <summary>
/// The pause, settings, new-game confirmation and rating dialogs, the two ways out of the level, and the close-all
/// step. Every dialog is a toggle: it inverts its flag and opens or closes by the old value.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Seconds the loading panel shows before a scene change starts.</summary>
    public const float LoadDelay = 3f;

    /// <summary>
    /// The pause dialog; refused (without a sound) while a result dialog is open or the finish swell runs. Once the
    /// cycle's last dialog has closed it opens again, with the piece still on the last finish: its main-menu and
    /// new-game buttons are the way on from an ended run.
    /// </summary>
    public void Paused()
    {
        // During the finish swell the level-complete dialog is already on its way and would open over the pause.
        if (isGameOver || isGameCompleted || isLevelComplete || player is { Finishing: true })
            return;
        ClickSound();
        var wasOpen = isPause;
        isPause = !isPause;
        if (!wasOpen)
        {
            ServiceCalls.ShowBanner();
            OpenPanel(pause);
            controlZone?.SetActive(false);
            ShowBackdrop();
            Clock.TimeScale = 0f;
            OpenTweens(pause);
        }
        else
        {
            ServiceCalls.unShowBanner();
            CloseTweens(pause, finishPause, () => controlZone?.SetActive(true));
        }
    }

    /// <summary>The settings dialog, stacked over the pause dialog (whose panel slides aside).</summary>
    public void Settings()
    {
        ClickSound();
        var wasOpen = isSettings;
        isSettings = !isSettings;
        if (settings is null)
            return;
        if (!wasOpen)
        {
            OpenPanel(settings);
            Clock.TimeScale = 0f;
            DialogTransition.OpenStacked(Object, settings, pause);
        }
        else
        {
            DialogTransition.CloseStacked(Object, settings, pause);
        }
    }

    /// <summary>
    /// The new-game confirmation, stacked over the dialog whose panel is <paramref name="obj"/>; on closing the
    /// panel remembered at the opening slides back, whatever is passed.
    /// </summary>
    public void NewGameConfirm(SceneObject? obj)
    {
        ClickSound();
        var wasOpen = isConfirm;
        isConfirm = !isConfirm;
        if (confirm is null)
            return;
        if (!wasOpen)
        {
            OpenPanel(confirm);
            currentObConfirm = obj;
            Clock.TimeScale = 0f;
            DialogTransition.OpenStacked(Object, confirm, obj);
        }
        else
        {
            DialogTransition.CloseStacked(Object, confirm, currentObConfirm);
        }
    }

    /// <summary>Resets the current mode's run and loads the game scene again.</summary>
    public void NewGame()
    {
        ClickSound();
        ResetRun();
        OpenScene(GameSetup.PlayGame);
    }

    /// <summary>
    /// Leaves for the main menu. An ended run (game over or cycle completed) is reset first, so it is never offered
    /// for continuing; an unfinished one stays stored.
    /// </summary>
    public void GoMainMenu()
    {
        ClickSound();
        ServiceCalls.unShowBanner();
        // A new game would also ask for the game scene; only the menu is wanted, so the reset goes alone.
        if (gameComplete)
            ResetRun();
        OpenScene(GameSetup.MainMenu);
    }

    /// <summary>The rating prompt (starting at full size); its closing always leads to the game-completed dialog.</summary>
    public void ShowRate()
    {
        var wasOpen = isRate;
        isRate = !isRate;
        if (!wasOpen)
        {
            OpenPanel(Rate, fullSize: true);
            ShowBackdrop();
            Clock.TimeScale = 0f;
            OpenTweens(Rate);
        }
        else
        {
            CloseTweens(Rate, () =>
            {
                finishPause();
                ShowGameCompleted();
            });
        }
    }

    /// <summary>The rating prompt's rate button: closes it, remembers the rating and opens the store's page.</summary>
    public void GoRate()
    {
        ClickSound();
        ShowRate();
        Engine.Store.SetInt(RatedKey, 1);
        ServiceCalls.RateButton();
    }

    /// <summary>The rating prompt's close button: hides everything at once and shows the game-completed dialog.</summary>
    public void x()
    {
        finishPause();
        // The prompt is closed now; left set, a later Back would run its closing and reopen the result.
        isRate = false;
        ShowGameCompleted();
    }

    /// <summary>
    /// Hides every dialog and the backdrop and lets time run again (unless an ad still holds the level). The pause, settings and confirmation flags are
    /// cleared with their panels (a result dialog can open over them); the result dialogs' flags are their callers'.
    /// </summary>
    public void finishPause()
    {
        isPause = false;
        isSettings = false;
        isConfirm = false;
        gameOver?.SetActive(false);
        levelCompleted?.SetActive(false);
        failed?.SetActive(false);
        Rate?.SetActive(false);
        Help?.Object.SetActive(false);
        // The help is one of the pages a dialog covers: closing all closes it whole, so its next press shows page 1.
        Help?.Object.GetComponentInParent<Frontend.Help>()?.Close();
        confirm?.SetActive(false);
        pause?.SetActive(false);
        settings?.SetActive(false);
        blackBG?.Object.SetActive(false);
        LetTimeRun();
    }

    private void ResetRun()
    {
        StaticStrings.ResetInGame(Engine.Store);
        ServiceCalls.unShowBanner();
    }

    private void OpenScene(string scene)
    {
        // The level runs on behind the loading panel; nothing in it may take a life or store the run any more.
        leaving = true;
        if (Singletons.Loading is { } screen)
            screen.OpenLevel(LoadDelay, scene);
        else
            Log.Warning($"No loading screen in the game scene; '{scene}' cannot be opened");
    }

    /// <summary>
    /// The scene change asked for could not be made: the level is not being left after all and plays on as before
    /// the request, and a death whose fade ended meanwhile is paid now. The loading screen calls it.
    /// </summary>
    public void StayAfterFailedLoad()
    {
        if (!leaving)
            return;
        leaving = false;
        player?.RestartHeldBack();
    }

    private void ClickSound()
    {
        if (Singletons.Sound is { } sound)
            sound.clickedSound();
    }

    private static void OpenPanel(SceneObject? panel, bool fullSize = false)
    {
        if (panel is not null)
            DialogTransition.ShowPanel(panel, fullSize);
    }

    private void ShowBackdrop()
    {
        if (blackBG is not null)
            DialogTransition.ShowBackdrop(blackBG);
    }

    private void OpenTweens(SceneObject? panel)
    {
        if (panel is not null && blackBG is not null)
            DialogTransition.OpenTweens(Object, blackBG, panel);
    }

    private void CloseTweens(SceneObject? panel, Action panelDone, Action? backdropDone = null)
    {
        if (panel is not null && blackBG is not null)
        {
            DialogTransition.CloseTweens(Object, blackBG, panel, panelDone, backdropDone);
            return;
        }
        // Nothing to animate: both steps at once, in the order the tweens would have ended.
        backdropDone?.Invoke();
        panelDone();
    }
}
