/*
 * Plays the real game scene through GameRun: input goes in as screen clicks or as calls on the
 * manager, the host steps frames, and the checks read the manager's flags, the labels, the clock's
 * scale and the store. The tests cover full cycles in both modes, leaving for the menu or a new
 * game, scene loads that fail, results shown again after a restart, and the help, pause and
 * settings dialogs. Tests wait for the player, and often for a time scale of 1, before acting,
 * since a level is not ready for input at once. Die, Solve and NextLevel return only when the game
 * has reached the awaited state, so they can be called in sequence.
 */
using System.Numerics;
using Brivolt.Game.Play;
using Brivolt.Game.Services;
using Brivolt.Platform.Interface;

namespace Brivolt.Game.Tests.Play;

/// <summary>Whole cycles of ten levels of the shipped game, played headless with the reference solutions.</summary>
public sealed class PlayThroughTests
{
    // Off every track: the piece leaves the track on its way there.
    private static readonly Vector2 OffTrack = new(780, 320);

    /// <summary>
    /// Runs one long endless game and checks the store and dialogs at its turning points; later
    /// steps depend on the lives, score and level left by the earlier ones.
    /// </summary>
    [Fact]
    public void An_endless_cycle_from_a_fresh_store_with_a_death_and_a_game_over_ends_in_the_rating_prompt_and_the_game_completed_dialog()
    {
        using var run = new GameRun().Load();
        var g = run.Game;
        Assert.True(run.Host.StepUntil(() => g.player is not null, 1));

        // Level 1: one death first, then the solution from the restart.
        Die(run);
        // A fresh run has three lives, so one death leaves two.
        Assert.Equal(2, g.lives);
        Solve(run, 1);
        // The dialog and the bar both still show 2. The life earned by finishing comes only with
        // the move to the next level, which is why 3 is expected after NextLevel.
        Assert.Equal(("2", "2"), (g.levelCompleted!.Find("Lives")!.GetComponent<Platform.Interface.TextLabel>()!.Text, g.livesText!.Text));
        NextLevel(run);
        Assert.Equal((2, 3), (g.level, g.lives));

        for (var level = 2; level <= 10; level++)
        {
            Assert.Equal(level, g.level);
            // Level 8, whose track stands still (the solutions of moving levels keep time with the level's start):
            // every life lost, then the rewarded continue as the facade delivers it.
            if (level == 8)
            {
                // Looping until game over spares the test from knowing how many lives the earlier
                // levels have earned.
                while (!g.isGameOver)
                    Die(run);
                // A game over also sets gameComplete, so that flag alone does not tell a finished
                // cycle from a lost one.
                Assert.Equal((0, true), (g.lives, g.gameComplete));
                Assert.Equal(0, run.Store.GetInt("CurrentLIVE_0"));
                var facade = PluginService.INSTANCE!;
                // The reward is asked for first and its result delivered second. Together they
                // give back one life and clear both end flags, and the level then goes on at
                // normal speed.
                facade.ShowVideoReward(0);
                facade.ResultReward();
                run.Host.StepSeconds(0.3);
                Assert.Equal((1, false, false), (g.lives, g.isGameOver, g.gameComplete));
                Assert.Equal(1f, run.Host.Clock.TimeScale);
            }
            Solve(run, level);
            // Level 10 has no next level: its button leads to the rating prompt, which is checked
            // after the loop.
            if (level < 10)
                NextLevel(run);
        }
        Assert.True(g.gameComplete);
        // Called directly instead of through NextLevel, because no new level follows; the outcome
        // to wait for is isRate.
        g.LevelCompleted();
        Assert.True(run.Host.StepUntil(() => g.isRate, 1));
        Assert.Equal((10, 1, 10), (g.level, run.Store.GetInt("FreeModeUnlocked"), run.Store.GetInt("LevelPassed")));
        // The rating prompt comes first, and the completed dialog must not be open behind it.
        Assert.False(g.isGameCompleted);

        // Answering the prompt opens the completed dialog and stores Rated as 1. Other tests store
        // that value beforehand to go past the prompt.
        g.GoRate();
        run.Host.StepSeconds(0.4);
        Assert.True(g.isGameCompleted && g.gameCompleted!.ActiveSelf);
        // The end of the cycle celebrates: the dialog's bursts go off over it while the game stands still, and a
        // first finished cycle is the record.
        var bursts = g.gameCompleted.Children.Select(c => c.GetComponent<ParticleBurst>()).OfType<ParticleBurst>().ToList();
        // OfType has dropped the children that have no burst, so this counts the bursts alone.
        Assert.Equal(3, bursts.Count);
        Assert.All(bursts, b => Assert.True(b.IsPlaying));
        Assert.Equal(GameManager.NewRecordCaption, Label(g.gameCompleted, "ScoreCaption"));
        Assert.Equal(1, run.Store.GetInt("Rated"));
        // Kept in a local because leaving for the menu sets the run's stored score to 0, while the
        // high score must still equal this value afterwards.
        var total = g.totalScore;
        Assert.Equal(total + "/" + g.totalHighScore, Label(g.gameCompleted, "Score"));
        Assert.Equal("Clicks: " + g.totalClicks, Label(g.gameCompleted, "Clicks"));
        // The free cycle below scores exactly 1000 over the same ten levels, so the endless cycle
        // has to come out above that.
        Assert.True(total > 1000);
        Assert.Equal(total, run.Store.GetInt("TotalHighScore"));
        Assert.True(run.Store.GetInt("SmallestKills") > 0);

        // Leaving the ended run for the menu resets it; the menu is the scene that comes.
        g.GoMainMenu();
        // Collects the active scene's name each time it changes. The exact two-entry list checked
        // below proves that no other scene came up in between.
        var scenes = new List<string?>();
        Assert.True(run.Host.StepUntil(() =>
        {
            // Lets a scene that is being built finish first, so that slow loading does not use up
            // the 6 s of stepped time.
            run.Host.Engine.Scenes.WaitForBuilds(TimeSpan.FromSeconds(20));
            if (scenes.Count == 0 || scenes[^1] != run.Host.Engine.Scenes.ActiveSceneName)
                scenes.Add(run.Host.Engine.Scenes.ActiveSceneName);
            return run.Host.Engine.Scenes.ActiveSceneName == GameSetup.MainMenu;
        }, 6));
        Assert.Equal([GameSetup.PlayGame, GameSetup.MainMenu], scenes);
        // An ended run goes back to level 1 with three lives and no clicks or score; the high
        // score belongs to no single run and stays.
        Assert.Equal((1, 0, 3, 0, 0), (run.Store.GetInt("CurrentLevel_0"), run.Store.GetInt("CurrentClicks_0"),
            run.Store.GetInt("CurrentLIVE_0"), run.Store.GetInt("TotalScore_0"), run.Store.GetInt("TotalClicks_0")));
        Assert.Equal(total, run.Store.GetInt("TotalHighScore"));
    }

    /// <summary>
    /// Free mode has no lives and stores its progress under keys ending in _1 instead of _0. Rated
    /// is set beforehand so that the cycle ends straight in the completed dialog.
    /// </summary>
    [Fact]
    public void A_free_cycle_runs_level_to_level_without_dialogs_and_ends_the_same_way()
    {
        using var run = new GameRun(endless: false, store: s => s.Int("Rated", 1)).Load();
        var g = run.Game;
        Assert.True(run.Host.StepUntil(() => g.player is not null, 1));
        Assert.Equal(0, g.lives);
        var clicks = 0;
        for (var level = 1; level <= 10; level++)
        {
            Assert.Equal(level, g.level);
            var solution = GameRun.Solution(level);
            // The level number moves on by itself in this mode. Level 10 has no successor, so
            // there the completed flag ends the wait.
            Assert.True(run.Play(solution, () => g.level != level || g.isGameCompleted), $"free mode, level {level} not finished");
            // A running sum, because clicked is not cleared between levels: solutions of 3 and 2
            // taps would have to read 5 after the second level.
            clicks += solution.Taps.Count;
            Assert.False(g.isLevelComplete);
            // Free mode counts the clicks of the whole run.
            Assert.Equal(clicks, g.clicked);
        }
        // The dialog grows as it opens; full scale marks the end of that, and the labels are read
        // only then.
        Assert.True(run.Host.StepUntil(() => g.gameCompleted!.LocalScale == Vector3.One, 1));
        Assert.Equal((10, true, false), (g.level, g.isGameCompleted, g.isRate));
        Assert.Equal(1000, g.totalScore);
        // The last level is scored after the cycle's end has opened the dialog; the dialog shows it counted.
        // The dialog counts each click of the run once.
        Assert.Equal(("1000/" + g.totalHighScore, "Clicks: " + clicks), (Label(g.gameCompleted!, "Score"), Label(g.gameCompleted!, "Clicks")));
        Assert.Equal((1, 10, 0, clicks), (run.Store.GetInt("FreeModeUnlocked"), run.Store.GetInt("CurrentLevel_1"), run.Store.GetInt("CurrentLIVE_1"),
            run.Store.GetInt("TotalClicks_1")));
        // The endless run's level key still reads 0, so a free cycle leaves the other mode's
        // progress alone.
        Assert.Equal(0, run.Store.GetInt("CurrentLevel_0"));
    }

    /// <summary>
    /// Starts at level 4 with one life, so a single death ends the run. Ended, it is stored as
    /// level 1 with three lives; merely paused, it stays at level 4 with one life.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_main_menu_keeps_an_unfinished_run_and_resets_an_ended_one(bool ended)
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 4).Int("CurrentLIVE_0", 1).Int("TotalHighScore", 900)).Load();
        var g = run.Game;
        // Waiting for the time scale as well keeps the pause or the death from falling into the
        // scene's reveal.
        Assert.True(run.Host.StepUntil(() => g.player is not null && run.Host.Clock.TimeScale == 1f, 1));
        if (ended)
            Die(run);
        else
            g.Paused();
        run.Host.StepSeconds(0.3);
        g.GoMainMenu();
        Assert.True(run.WaitForScene(GameSetup.MainMenu));
        Assert.Equal(ended ? (1, 3) : (4, 1), (run.Store.GetInt("CurrentLevel_0"), run.Store.GetInt("CurrentLIVE_0")));
        Assert.Equal(900, run.Store.GetInt("TotalHighScore"));
    }

    [Fact]
    public void A_confirmed_new_game_reloads_the_game_scene_at_level_1()
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 7).Int("CurrentClicks_0", 5)).Load();
        // The old manager is held on to, so that the reloaded scene can be told from the one being
        // left.
        var first = run.Game;
        Assert.True(run.Host.StepUntil(() => first.player is not null, 1));
        first.Paused();
        first.NewGameConfirm(first.pause);
        run.Host.StepSeconds(0.3);
        first.NewGame();
        // The target scene has the same name as the current one, so the name alone would match at
        // once. Only a different manager instance shows that the reload took place.
        Assert.True(run.Host.StepUntil(() => run.WaitForScene(GameSetup.PlayGame, 0.1) && GameManager.instance != first, 6));
        Assert.Equal((1, 0, 3), (run.Game.level, run.Game.clicked, run.Game.lives));
        Assert.True(run.Game.levels!.FindChild("1")!.ActiveSelf);
    }

    // Level 9's map scrolls, so a piece left standing behind the loading panel dies there.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_left_from_the_pause_stands_still_behind_the_loading_panel_and_the_scene_change_comes(bool newGame)
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 9).Int("CurrentLIVE_0", 3)).Load();
        var first = run.Game;
        // Time must be running before the pause, or a freeze left from the reveal could pass for
        // the one under test.
        Assert.True(run.Host.StepUntil(() => first.player is not null && run.Host.Clock.TimeScale == 1f, 1));
        first.Paused();
        run.Host.StepSeconds(0.3);
        if (newGame)
            first.NewGame();
        else
            first.GoMainMenu();
        var target = newGame ? GameSetup.PlayGame : GameSetup.MainMenu;
        Assert.True(run.Host.StepUntil(() => run.WaitForScene(target, 0.1) && GameManager.instance != first, 6), "the scene change never came");
        // A death behind the loading panel would show as a missing life: the run left for the menu
        // must still read level 9 with all three lives.
        Assert.Equal(newGame ? (1, 3) : (9, 3), (run.Store.GetInt("CurrentLevel_0"), run.Store.GetInt("CurrentLIVE_0")));
        if (newGame)
            Assert.Equal((1, 3), (run.Game.level, run.Game.lives));
    }

    // Both scenes broken on disk; the game scene runs from a good copy under another name, so neither way out loads.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_scene_change_that_fails_leaves_the_level_playing_as_before(bool newGame, bool duringDeath)
    {
        // Works on a throwaway copy, because the scenes in it are about to be damaged.
        var content = Directory.CreateTempSubdirectory("brivolt-broken-exits-").FullName;
        try
        {
            CopyFolder(GameSetup.DefaultContentDirectory, content);
            var scenes = Path.Combine(content, "scenes");
            // The good copy has to be taken before the next lines overwrite the file it comes
            // from.
            File.Copy(Path.Combine(scenes, "PlayGame.json"), Path.Combine(scenes, "Kept.json"));
            // JSON cut off in the middle of a value cannot be parsed, so loading this scene fails.
            File.WriteAllText(Path.Combine(scenes, "PlayGame.json"), "{ \"children\": [ { \"name\": ");
            File.WriteAllText(Path.Combine(scenes, "MainMenu.json"), "{ \"children\": [ { \"name\": ");
            using var run = new GameRun(contentDirectory: content);
            run.Host.Engine.Scenes.Register("Kept", "scenes/Kept.json");
            // The run is made without the usual Load, since the scene normally played is now
            // broken; the good copy is loaded in its place.
            run.Host.Engine.Scenes.LoadNow("Kept");
            var g = run.Game;
            // In this case the pause opens while the death fade is still running, so the life is
            // not yet paid when the scene change begins.
            if (duringDeath)
                StartDying(run);
            else
                Assert.True(run.Host.StepUntil(() => g.player is not null && run.Host.Clock.TimeScale == 1f, 1));
            g.Paused();
            run.Host.StepSeconds(0.3);
            if (newGame)
                g.NewGame();
            else
                g.GoMainMenu();
            // The scene change is put off by this delay, so no failure can be reported before it
            // has passed.
            run.Host.StepSeconds(GameManager.LoadDelay);
            // The scene is read on a worker: frames go on until it has been given up.
            Assert.True(Services.Pump.Until(run.Host, () => run.Host.LogSink.Contains("could not be opened; staying in 'Kept'")));
            // Staying means the old scene is active, the leaving flag is cleared and the pause is
            // open as it was before the attempt.
            Assert.Equal(("Kept", false, true), (run.Host.Engine.Scenes.ActiveSceneName, g.leaving, g.isPause));
            // A death whose fade ended behind the loading panel is paid now, as it would have been.
            Assert.Equal((false, duringDeath ? 2 : 3), (run.Player.die, g.lives));

            // A second call closes the pause, and the level must then take input again.
            g.Paused();
            run.Host.StepSeconds(0.3);
            var tap = GameRun.Solution(1).Taps[0].Screen;
            run.Host.Press(tap);
            run.Host.Release(tap);
            run.Host.StepSeconds(0.1);
            // The tap counts as the first click, or as the second when the tap off the track has
            // already been counted. It is also enough to finish level 1, as the next check shows.
            Assert.Equal(duringDeath ? 2 : 1, g.clicked);
            Assert.True(run.Host.StepUntil(() => g.isLevelComplete, 3), "the level was not finished");
        }
        finally
        {
            // The run is declared inside the try block, so it is disposed before its content
            // folder is deleted.
            Directory.Delete(content, recursive: true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first, because File.Copy does not create a missing target folder.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    // Levels 6 and 9 kill a piece left standing; a pause or help page opened in the first frames of the level
    // (before the level start's 0.2 s and the scene's 0.52 s reveal are over) must hold it until it is closed.
    [Theory]
    [InlineData(6, false)]
    [InlineData(6, true)]
    [InlineData(9, false)]
    [InlineData(9, true)]
    public void A_dialog_opened_as_the_level_starts_holds_it_until_it_is_closed(int level, bool help)
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", level).Int("CurrentLIVE_0", 3)).Load();
        var g = run.Game;
        Assert.True(run.Host.StepUntil(() => g.player is not null, 1));
        // Two frames in, the dialog opens while the timed steps of the level start are still to
        // come; those steps must not set time running beneath it.
        run.Host.Step(2);
        // In level 6 only the trap moves, while in level 9 the whole level object does, so a
        // different object shows whether the level has stood still.
        var moving = level == 6 ? g.levels!.Find("6/Trap")! : g.levels!.FindChild("9")!;
        if (help)
            Click(run, "/Frame/Canvas/HUD/HelpButton");
        else
            g.Paused();
        var at = moving.LocalPosition;

        // Eight seconds is far beyond both start timers. If either gave time back, the position
        // would change or a life would be lost.
        run.Host.StepSeconds(8);
        Assert.Equal((0f, 3, false, at), (run.Host.Clock.TimeScale, g.lives, run.Player.die, moving.LocalPosition));

        if (help)
        {
            // A click on the first page turns to the second, and a click on the second closes the
            // help.
            Click(run, "/Frame/Canvas/HelpPages/Page1");
            Click(run, "/Frame/Canvas/HelpPages/Page2");
        }
        else
        {
            g.Paused();
        }
        Assert.True(run.Host.StepUntil(() => run.Host.Clock.TimeScale == 1f, 1), "time never ran again");
    }

    // The window closed on a result dialog, then the game started again from its save: the same result shows
    // again, unscored, and its button leads on as it would have.
    [Theory]
    [InlineData(1, "level complete")]
    [InlineData(10, "level complete")]
    [InlineData(1, "game over")]
    [InlineData(10, "free cycle end")]
    public void A_result_the_window_closed_on_is_shown_again_at_the_next_start_and_counted_once(int level, string result)
    {
        // Both runs use this folder, so the second one starts from what the first one saved.
        var data = Directory.CreateTempSubdirectory("brivolt-closed-on-a-result-").FullName;
        var endless = result != "free cycle end";
        Platform.Engine.SceneObject Panel(GameManager g) => result switch
        {
            "level complete" => g.levelCompleted!,
            "game over" => g.gameOver!,
            _ => g.gameCompleted!,
        };
        try
        {
            // Label texts and score are copied out of the first run, which is disposed before the
            // second one starts.
            string[] shown;
            int total;
            string[] labels = result == "level complete" ? ["Score", "HighScore", "Info", "Par", "Lives"] : ["Score", "Level", "Clicks"];
            // Each mode has its own level key, so the starting level must be stored under the one
            // this run reads.
            var levelKey = endless ? "CurrentLevel_0" : "CurrentLevel_1";
            using (var first = new GameRun(endless, store: s => s.Int(levelKey, level).Int("Rated", 1), dataDirectory: data).Load())
            {
                var g = first.Game;
                Assert.True(first.Host.StepUntil(() => g.player is not null, 1));
                if (result == "game over")
                    while (!g.isGameOver)
                        Die(first);
                else
                    Assert.True(first.Play(GameRun.Solution(level), () => g.isLevelComplete || g.isGameCompleted), "level not finished");
                first.Host.StepSeconds(0.3);
                shown = [.. labels.Select(l => Label(Panel(g), l))];
                total = g.totalScore;
                // The save must be on disk before the first run is disposed, or the second could
                // read an older state.
                Assert.True(first.Store.WaitForWrites(TimeSpan.FromSeconds(10)));
            }

            using var again = new GameRun(endless, dataDirectory: data).Load();
            var h = again.Game;
            Assert.True(again.Host.StepUntil(() => h.player is not null, 1));
            again.Host.StepSeconds(0.3);
            // Just one of the three flags may be set: the saved result comes back, and neither of
            // the others with it.
            Assert.Equal((result == "level complete", result == "game over", result == "free cycle end"),
                (h.isLevelComplete, h.isGameOver, h.isGameCompleted));
            Assert.Equal(shown, labels.Select(l => Label(Panel(h), l)));
            Assert.Equal((level, total), (h.level, h.totalScore));
            if (result == "level complete")
            {
                NextLevel(again);
                // An unchanged total after moving on shows that the level was not scored a second
                // time.
                Assert.Equal(total, h.totalScore);
                // With Rated already stored, level 10 leads straight to the completed dialog.
                // Level 1 leads to level 2 with no clicks and 3 + 1 = 4 lives.
                if (level == 10)
                    Assert.True(h.isGameCompleted);
                else
                    Assert.Equal((level + 1, 0, 4), (h.level, h.clicked, h.lives));
                Assert.Equal(total, again.Store.GetInt("TotalScore_0"));
            }
            else if (result == "free cycle end")
            {
                // The piece is back on the last finish: the level is not played (or scored) again.
                again.Host.PressBack();
                again.Host.StepSeconds(0.3);
                var clicks = h.clicked;
                var tap = GameRun.Solution(level).Taps[0].Screen;
                again.Host.Press(tap);
                again.Host.Release(tap);
                again.Host.StepSeconds(3);
                // The tap was ignored: neither the clicks nor the score moved, and the piece still
                // counts as finished.
                Assert.Equal((false, clicks, total), (h.isGameCompleted, h.clicked, h.totalScore));
                Assert.True(again.Player.finish);
            }
            // Pending writes are waited for, so that none is still going to the folder when it is
            // deleted.
            Assert.True(again.Store.WaitForWrites(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_bars_buttons_take_their_clicks_and_the_level_never_sees_them()
    {
        using var run = new GameRun().Load();
        var g = run.Game;
        Assert.True(run.Host.StepUntil(() => g.player is not null && run.Host.Clock.TimeScale == 1f, 1));
        Click(run, "/Frame/Canvas/HUD/HelpButton");
        // Open help stops time and switches the tap zone off, which keeps clicks on a page from
        // reaching the level.
        Assert.Equal((0f, false), (run.Host.Clock.TimeScale, g.controlZone!.ActiveSelf));
        Click(run, "/Frame/Canvas/HelpPages/Page1");
        Click(run, "/Frame/Canvas/HelpPages/Page2");
        Assert.Equal((1f, true), (run.Host.Clock.TimeScale, g.controlZone.ActiveSelf));
        // The same round by the pages' own buttons.
        var pages = run.Host.Engine.FindObject("/Frame/Canvas/HelpPages")!;
        Click(run, "/Frame/Canvas/HUD/HelpButton");
        Click(run, "/Frame/Canvas/HelpPages/Page1/Panel/Turn");
        Assert.Equal((false, true), (pages.FindChild("Page1")!.ActiveSelf, pages.FindChild("Page2")!.ActiveSelf));
        Click(run, "/Frame/Canvas/HelpPages/Page2/Panel/Turn");
        Assert.Equal((false, false, 1f, true), (pages.FindChild("Page1")!.ActiveSelf, pages.FindChild("Page2")!.ActiveSelf,
            run.Host.Clock.TimeScale, g.controlZone.ActiveSelf));
        Click(run, "/Frame/Canvas/HUD/PauseButton");
        Assert.True(g.isPause);
        run.Host.StepSeconds(0.3);
        Click(run, "/Frame/Canvas/Pause/Resume");
        run.Host.StepSeconds(0.3);
        // The click count is still 0 after the whole series of button clicks, which proves that
        // none of them was taken as a move.
        Assert.Equal((false, 0, true), (g.isPause, g.clicked, run.Player.canMove));
        Assert.Equal(1f, run.Host.Clock.TimeScale);
    }

    /// <summary>
    /// Runs once for each help page, because the pause must leave the open page as it is and still
    /// close it on resume.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Back_over_a_help_page_pauses_on_top_of_it_and_closing_the_pause_closes_the_help(int page)
    {
        using var run = new GameRun().Load();
        var g = run.Game;
        // Past the scene's own reveal, which gives time back at 0.52 s.
        run.Host.StepSeconds(0.6);
        var pages = run.Host.Engine.FindObject("/Frame/Canvas/HelpPages")!;
        Click(run, "/Frame/Canvas/HUD/HelpButton");
        if (page == 2)
            Click(run, "/Frame/Canvas/HelpPages/Page1");
        run.Host.PressBack();
        run.Host.StepSeconds(0.3);
        Assert.True(g.isPause);

        // Beside the pause panel, over the help page: the backdrop takes the click and the level stays frozen.
        var r = pages.Rect!.CanvasRect;
        // The point is 30 units in from the left edge at half height. A click that reached the
        // page would turn or close it, so an unchanged page shows that the backdrop took it.
        run.Host.Click(new Vector2(r.X + 30, r.Y + r.W / 2));
        Assert.Equal((page == 1, page == 2, 0f, false), (pages.FindChild("Page1")!.ActiveSelf,
            pages.FindChild("Page2")!.ActiveSelf, run.Host.Clock.TimeScale, g.controlZone!.ActiveSelf));

        Click(run, "/Frame/Canvas/Pause/Resume");
        run.Host.StepSeconds(0.3);
        Assert.Equal((false, false, false, 1f, true), (g.isPause, pages.FindChild("Page1")!.ActiveSelf,
            pages.FindChild("Page2")!.ActiveSelf, run.Host.Clock.TimeScale, g.controlZone.ActiveSelf));
        // The help starts again at its first page.
        Click(run, "/Frame/Canvas/HUD/HelpButton");
        Assert.Equal((true, 0f), (pages.FindChild("Page1")!.ActiveSelf, run.Host.Clock.TimeScale));
    }

    /// <summary>
    /// Help opens in the middle of a death. The fade must still end and cost its one life, yet must
    /// not set the level moving again behind the page.
    /// </summary>
    [Fact]
    public void Help_opened_during_a_deaths_fade_keeps_the_level_frozen_until_it_is_closed()
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 9).Int("CurrentLIVE_0", 3)).Load();
        var g = run.Game;
        StartDying(run);
        Click(run, "/Frame/Canvas/HUD/HelpButton");
        // Level 9's map scrolls: a level left running behind the page would take life after life.
        run.Host.StepSeconds(6);
        var page1 = run.Host.Engine.FindObject("/Frame/Canvas/HelpPages/Page1")!;
        // One death takes three lives to two and the fade is over. Any further loss in these 6 s
        // would mean the level had been running.
        Assert.Equal((2, false, false, true, 0f), (g.lives, run.Player.die, g.isGameOver, page1.ActiveSelf, run.Host.Clock.TimeScale));
        Click(run, "/Frame/Canvas/HelpPages/Page1");
        Click(run, "/Frame/Canvas/HelpPages/Page2");
        Assert.Equal((1f, true, false), (run.Host.Clock.TimeScale, g.controlZone!.ActiveSelf, g.isHelp));
    }

    [Fact]
    public void The_pause_is_refused_during_the_finish_and_opens_again_once_the_next_level_has_started()
    {
        using var run = new GameRun().Load();
        var g = run.Game;
        // Stops as soon as the piece has finished, before the result dialog opens, which is the
        // span in which a pause is refused.
        Assert.True(run.Play(GameRun.Solution(1), () => run.Player.finish), "level 1 not finished");
        g.Paused();
        Assert.Equal((false, false), (g.isPause, g.pause!.ActiveSelf));
        Assert.True(run.Host.StepUntil(() => g.isLevelComplete, 2));
        NextLevel(run);
        // The same call works now, so the refusal ended with the finish and did not carry over
        // into the next level.
        g.Paused();
        Assert.Equal((true, true), (g.isPause, g.pause.ActiveSelf));
    }

    [Fact]
    public void The_level_completes_Continue_clicks_as_every_other_button_does()
    {
        using var run = new GameRun().Load();
        var g = run.Game;
        Assert.True(run.Play(GameRun.Solution(1), () => g.isLevelComplete), "level 1 not finished");
        run.Host.StepSeconds(0.5);
        var sound = Singletons.Sound!;
        // The sound must be silent beforehand, or the last check could be met by one that was
        // already playing.
        Assert.False(sound.clickSoundPlaying);
        Click(run, "/Frame/Canvas/LevelComplete/Next");
        Assert.False(g.isLevelComplete);
        Assert.True(sound.clickSoundPlaying);
    }

    /// <summary>
    /// With a single life the death leads to game over even though the pause was opened during its
    /// fade. The continue has to clear the pause flag along with the end flags.
    /// </summary>
    [Fact]
    public void A_game_over_reached_under_the_pause_leaves_no_stale_pause_after_the_continue()
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 8).Int("CurrentLIVE_0", 1)).Load();
        var g = run.Game;
        StartDying(run);
        g.Paused();
        Assert.True(run.Host.StepUntil(() => g.isGameOver, 2));
        var facade = PluginService.INSTANCE!;
        facade.ShowVideoReward(0);
        facade.ResultReward();
        run.Host.StepSeconds(0.3);
        Assert.Equal((false, false, false, 1), (g.isGameOver, g.isPause, g.pause!.ActiveSelf, g.lives));
        // Paused toggles, so a flag left set would make this call close the pause instead of
        // opening it.
        g.Paused();
        Assert.Equal((true, true), (g.isPause, g.pause.ActiveSelf));
    }

    [Fact]
    public void The_settings_switches_change_the_live_controller()
    {
        using var run = new GameRun().Load();
        var g = run.Game;
        Assert.True(run.Host.StepUntil(() => g.player is not null && run.Host.Clock.TimeScale == 1f, 1));
        g.Paused();
        g.Settings();
        run.Host.StepSeconds(0.3);
        Click(run, "/Frame/Canvas/Settings/control");
        Click(run, "/Frame/Canvas/Settings/Vibration");
        Assert.Equal((true, false), (g.controlMark, g.canVibration));
        // The default of −1 tells a missing key from a stored 0, so the vibration check passes
        // only if the switch really wrote its value.
        Assert.Equal((1, 0), (run.Store.GetInt("control", -1), run.Store.GetInt("Vibration", -1)));
        // Switching the control also brings up the guide, whose text must be the one for the
        // two-tap control.
        Assert.True(g.helpControl!.ActiveSelf);
        Assert.Equal(GameManager.GuideTwoTap, g.helpControl.GetComponentInChildren<Platform.Interface.TextLabel>()!.Text);
    }

    private static void Click(GameRun run, string path)
    {
        // In the rectangle X and Y are the corner, Z the width and W the height, so this is the
        // centre: X = 10 with Z = 40 gives 30. A real click at a point also tests that nothing
        // lies over the button.
        var r = run.Host.Engine.FindObject(path)!.Rect!.CanvasRect;
        run.Host.Click(new Vector2(r.X + r.Z / 2, r.Y + r.W / 2));
    }

    private static string Label(Platform.Engine.SceneObject panel, string name) =>
        panel.Find(name)!.GetComponent<Platform.Interface.TextLabel>()!.Text;

    /// <summary>Taps off the track once the scene's own reveal has given time back (0.52 s), and returns during the death fade.</summary>
    private static void StartDying(GameRun run)
    {
        run.Host.StepSeconds(0.6);
        TapOffTrack(run);
        Assert.True(run.Host.StepUntil(() => run.Player.die, 2), "the piece did not die");
    }

    private static void TapOffTrack(GameRun run)
    {
        run.Host.Press(OffTrack);
        run.Host.Release(OffTrack);
    }

    private static void Die(GameRun run)
    {
        // Remembered before the tap, because the wait below compares against it: from 3 lives it
        // waits for exactly 2.
        var lives = run.Game.lives;
        // The result is not checked; if the piece never becomes movable, the assertion after the
        // tap fails instead.
        run.Host.StepUntil(() => run.Player.canMove, 2);
        TapOffTrack(run);
        // With lives left, the death is over only when the fade has ended and the life is paid, so
        // the next tap meets a restarted piece. On the last life there is no restart, and game
        // over ends the wait.
        Assert.True(run.Host.StepUntil(() => run.Game.isGameOver || (!run.Player.die && run.Game.lives == lives - 1), 3), "the piece did not die");
    }

    private static void Solve(GameRun run, int level) =>
        Assert.True(run.Play(GameRun.Solution(level), () => run.Game.isLevelComplete), $"level {level} not finished");

    /// <summary>The level-complete dialog's button; returns once the next level has started.</summary>
    private static void NextLevel(GameRun run)
    {
        // Calls what the button leads to instead of clicking it. The closed dialog is the sign
        // that the next level has taken over.
        run.Game.LevelCompleted();
        Assert.True(run.Host.StepUntil(() => !run.Game.levelCompleted!.ActiveSelf, 1));
    }
}
