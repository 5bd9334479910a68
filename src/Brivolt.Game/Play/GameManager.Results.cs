using Brivolt.Game.Audio;
using Brivolt.Game.Services.Screens;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;

namespace Brivolt.Game.Play;

/// <summary>Scoring, the three result dialogs, the way on to the next level and the rewarded continue.</summary>
public sealed partial class GameManager
{
    public const string VideoNotReady = "Video is not ready now. Please try again later!";

    private bool _parMissingLogged;

    /// <summary>
    /// Scores the level: par points of 100 plus 10 per click under par (less 10 per click over, never below 0),
    /// times the lives left, plus the fixed 100; adds the clicks to the session's total (free mode's running count is
    /// its total), keeps the records and saves. The level is capped at the last one first, and the level's record "HighScore_n" goes to that level.
    /// </summary>
    public void UpdateValue() => UpdateValue(0);

    /// <summary>
    /// As <see cref="UpdateValue()"/>, for the free-mode finish, which scores after the next level has started:
    /// the record goes to <paramref name="played"/>, the level just finished (0: the current level).
    /// </summary>
    public void UpdateValue(int played)
    {
        if (level > StaticStrings.TOTALLEVELS)
            level = StaticStrings.TOTALLEVELS;
        var recordLevel = played > 0 ? played : level;
        parpoints = ParPoints();
        var levelScore = score + parpoints * lives;
        totalScore = Math.Max(0, totalScore + levelScore);
        // Endless mode counts a level's clicks and starts the next at 0; free mode's count runs on through the whole
        // run, so it already is the run's total, and adding it at every level end would count early clicks again.
        totalClicks = Singletons.EndlessMode ? totalClicks + clicked : clicked;
        var store = Engine.Store;
        var smallest = store.GetInt(StaticStrings.SMALLEST, 0);
        // The key starts at 0, which the rule never replaces: the first total seen becomes the first record.
        if ((smallest == 0 && totalClicks > 0) || (totalClicks < smallest && smallest != 0))
            store.SetInt(StaticStrings.SMALLEST, totalClicks);
        store.SetInt(StaticStrings.ModeKey(StaticStrings.TOTALCLICKS), totalClicks);
        var levelKey = StaticStrings.HIGHSCORE + "_" + Number(recordLevel);
        if (store.GetInt(levelKey, 0) < levelScore)
            store.SetInt(levelKey, levelScore);
        if (store.GetInt(StaticStrings.HIGHSCORE, 0) < totalScore)
            store.SetInt(StaticStrings.HIGHSCORE, totalScore);
        UpdateInfor();
        // The free mode's last finish ends the cycle before it is scored: the dialog already up shows the totals
        // with this level in them.
        if (isGameCompleted)
            SetRunLabels(gameCompleted);
    }

    /// <summary>100 less 10 for each click over the level's par (plus 10 for each under), never below 0.</summary>
    private int ParPoints() => Math.Max(0, 100 - 10 * (clicked - ParOf(level)));

    /// <summary>
    /// The par of level <paramref name="n"/>; 0 where the scene's pars do not reach it, so a short list in a scene
    /// file costs the par points rather than the level's end (said once per scene).
    /// </summary>
    private int ParOf(int n)
    {
        if (n >= 1 && n <= pars.Length)
            return pars[n - 1];
        if (!_parMissingLogged)
        {
            _parMissingLogged = true;
            Log.Warning($"The scene gives {pars.Length} pars, none for level {n}; it is scored with par 0");
        }
        return 0;
    }

    /// <summary>Opens the level-complete dialog (scoring the level) or closes it and goes on to the next level.</summary>
    public void LevelCompleted()
    {
        var wasOpen = isLevelComplete;
        isLevelComplete = !isLevelComplete;
        if (!wasOpen)
        {
            ServiceCalls.ShowBanner();
            OpenPanel(levelCompleted);
            controlZone?.SetActive(false);
            ShowBackdrop();
            Clock.TimeScale = 0f;
            if (level >= StaticStrings.TOTALLEVELS)
                gameComplete = true;
            _resultUp = true;
            if (_showingAgain)
                parpoints = ParPoints();
            else
                UpdateValue();
            var shown = score + parpoints * lives;
            SetLabel(levelCompleted, "Score", $"{Number(score)} + {Number(parpoints)} x {Number(lives)} = {Number(shown)}");
            SetLabel(levelCompleted, "HighScore", Number(totalScore) + "/" + Number(totalHighScore));
            SetLabel(levelCompleted, "LevelCompletedPoints", Number(score) + " Points");
            SetLabel(levelCompleted, "Lives", Number(lives));
            SetLabel(levelCompleted, "Par", AgainstPar(clicked - ParOf(level)));
            SetLabel(levelCompleted, "Info", $"You have completed level {Number(level)} in {Clicks(clicked)}!");
            SetLabel(levelCompleted, "ParPoints", Number(parpoints) + " Points");
            SetLabel(levelCompleted, "TotalLevelPoints", "Total Level " + Number(level) + " Points");
            OpenTweens(levelCompleted);
        }
        else
        {
            // Its button (and Back) goes on to the next level; it clicks as every other dialog button does.
            ClickSound();
            ServiceCalls.unShowBanner();
            CloseTweens(levelCompleted, finishNextLevel);
        }
    }

    /// <summary>Goes on to the next level (never past the last), with the clicks back at 0.</summary>
    public void finishNextLevel()
    {
        _resultUp = false;
        level = Math.Min(level + 1, StaticStrings.TOTALLEVELS);
        clicked = 0;
        finishPause();
        NextLevel();
    }

    /// <summary>
    /// Opens the game-over dialog (scoring the failed level, with the full-screen ad) or closes it; refused while
    /// lives are left.
    /// </summary>
    public void ShowGameOver()
    {
        if (lives > 0)
            return;
        var wasOpen = isGameOver;
        isGameOver = !isGameOver;
        if (!wasOpen)
        {
            if (!_showingAgain)
                ServiceCalls.ShowInterstitial();
            ServiceCalls.ShowBanner();
            gameComplete = true;
            OpenPanel(gameOver);
            ShowBackdrop();
            _resultUp = true;
            if (!_showingAgain)
                UpdateValue();
            StopMusicAndPlay(Singletons.Sound?.gameOverSound);
            SetRunLabels(gameOver);
            Clock.TimeScale = 0f;
            OpenTweens(gameOver);
        }
        else
        {
            CloseTweens(gameOver, finishPause);
        }
    }

    /// <summary>Opens the game-completed dialog (starting at full size) or closes it.</summary>
    public void ShowGameCompleted()
    {
        var wasOpen = isGameCompleted;
        isGameCompleted = !isGameCompleted;
        if (!wasOpen)
        {
            ServiceCalls.ShowBanner();
            gameComplete = true;
            OpenPanel(gameCompleted, fullSize: true);
            ShowBackdrop();
            StopMusicAndPlay(Singletons.Sound?.hitFinishSound);
            SetRunLabels(gameCompleted);
            SetLabel(gameCompleted, "ScoreCaption", totalScore > 0 && totalScore >= totalHighScore ? NewRecordCaption : TotalCaption);
            SetLabel(gameCompleted, "Subtitle", _unlockedFreeMode ? UnlockedSubtitle : CycleSubtitle);
            Clock.TimeScale = 0f;
            OpenTweens(gameCompleted);
            Celebrate(gameCompleted);
        }
        else
        {
            CloseTweens(gameCompleted, finishPause);
        }
    }

    /// <summary>The game-over dialog's video button: a rewarded video when one is ready, else a toast.</summary>
    public void ShowVideo()
    {
        ClickSound();
        if (ServiceCalls.CheckVideoReadyShow())
            ServiceCalls.ShowVideoReward(0);
        else
            ServiceCalls.ShowToast(VideoNotReady);
    }

    /// <summary>
    /// The rewarded video's reward, on the main thread: closes the game-over dialog and goes on at the same level
    /// with one life more than at the game over (two given, one paid by the restart). A reward that comes while the
    /// ad is still on screen (network 0 pays when the countdown ends) takes effect when the ad closes, the level
    /// held under the game over until then. A reward that arrives while no game over is open is ignored, so a
    /// repeated reward cannot restart a level in play.
    /// </summary>
    public void ResultShowVideo()
    {
        if (!isGameOver)
        {
            Log.Warning("A rewarded video's reward arrived while no game over was open; it was ignored");
            return;
        }
        if (AdScreens.IsShowing(Engine))
        {
            _continueAfterAd = true;
            return;
        }
        Continue();
    }

    // Set while a reward waits for its ad to close (WatchHolds).
    private bool _continueAfterAd;

    private void Continue()
    {
        if (!isGameOver)
            return;
        ServiceCalls.unShowBanner();
        ShowGameOver();
        _resultUp = false;
        gameComplete = false;
        lives += 2;
        player?.Restart();
        UpdateInfor();
    }

    /// <summary>Clicks against par with their sign and unit: "+4 over par", "2 under par", "on par".</summary>
    public static string AgainstPar(int overPar) => overPar switch
    {
        > 0 => "+" + Number(overPar) + " over par",
        < 0 => Number(-overPar) + " under par",
        _ => "on par",
    };

    /// <summary>A number of clicks, "1 click" or "N clicks".</summary>
    public static string Clicks(int count) => Number(count) + (count == 1 ? " click" : " clicks");

    /// <summary>The game-completed dialog's caption over the finished total and the record.</summary>
    public const string TotalCaption = "TOTAL / RECORD";

    /// <summary>The game-completed dialog's line under its title when this cycle's end opened the free mode.</summary>
    public const string UnlockedSubtitle = "Free mode is now unlocked.";

    /// <summary>The line under the title at the end of every later cycle (the free mode was open already).</summary>
    public const string CycleSubtitle = "You played all ten levels through.";

    // This cycle's end is the one that opened the free mode (read before the unlock is stored).
    private bool _unlockedFreeMode;

    /// <summary>The caption when the finished total is the record.</summary>
    public const string NewRecordCaption = "NEW RECORD! TOTAL / RECORD";

    // The end of a cycle is an event: every particle burst the dialog holds goes off over it (in real time, so
    // while the game stands still behind it).
    private static void Celebrate(SceneObject? panel)
    {
        if (panel is null)
            return;
        foreach (var child in panel.Children)
            child.GetComponent<ParticleBurst>()?.Play();
    }

    private void SetRunLabels(SceneObject? panel)
    {
        SetLabel(panel, "Score", Number(totalScore) + "/" + Number(totalHighScore));
        SetLabel(panel, "Level", "Level: " + Number(level));
        SetLabel(panel, "Clicks", "Clicks: " + Number(totalClicks));
    }

    private void StopMusicAndPlay(Platform.Audio.AudioClip? clip)
    {
        if (Singletons.Sound is not { } sound)
            return;
        sound.StopAllMusic();
        sound.PlaySound(clip, sound.volumeSound);
    }

    /// <summary>Sets the text label of the panel's descendant called <paramref name="name"/>, if there is one.</summary>
    private static void SetLabel(SceneObject? panel, string name, string text)
    {
        if (panel is null || FindDescendant(panel, name)?.GetComponent<TextLabel>() is not { } label)
            return;
        label.Text = text;
    }

    private static SceneObject? FindDescendant(SceneObject parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.IsAlive && child.Name == name)
                return child;
            if (FindDescendant(child, name) is { } found)
                return found;
        }
        return null;
    }
}
