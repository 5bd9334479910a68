/*
 * Checks what the end of a level or a run does: the scoring and stored records, the dialogs and
 * the order in which they follow each other. Scoring tests set clicks and lives and call
 * UpdateValue directly, while the others play to the finish through the fixture's Finish, which
 * itself costs one click. In endless mode a finish opens the level-completed dialog and the run
 * goes on only when that closes; in free mode the next level starts at once. Dialogs take time to
 * open and close, so the tests step the host before looking at the result.
 */
using System.Numerics;
using Brivolt.Game.Play;

namespace Brivolt.Game.Tests.Play;

public sealed class ResultsTests
{
    /// <summary>
    /// The rows fit par points of 100 + 10 x (par - clicks), not below 0, and a score of 100 + par
    /// points x lives, also not below 0. Par 5 in 3 clicks gives 120, and with 3 lives 100 + 360 =
    /// 460; with -2 lives 100 - 240 is negative and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 3, 120, 460)]
    [InlineData(5, 5, 2, 100, 300)]
    [InlineData(5, 15, 3, 0, 100)]
    [InlineData(5, 30, 3, 0, 100)]
    [InlineData(5, 3, 0, 120, 100)]
    [InlineData(5, 3, -2, 120, 0)]
    public void Par_points_and_the_levels_score(int par, int clicks, int lives, int parpoints, int added)
    {
        using var f = new PlayFixture(pars: [par, 3, 3, 3, 3, 3, 3, 3, 3, 3]).Started();
        var g = f.Game;
        (g.clicked, g.lives) = (clicks, lives);
        g.UpdateValue();
        Assert.Equal((parpoints, added, clicks), (g.parpoints, g.totalScore, g.totalClicks));
        // The store starts empty, so the run's total, both overall records and the record of level
        // 1 all take this one score.
        Assert.Equal(added, f.Store.GetInt("TotalScore_0"));
        Assert.Equal(added, f.Store.GetInt("TotalHighScore"));
        Assert.Equal(added, f.Store.GetInt("HighScore"));
        Assert.Equal(added, f.Store.GetInt("HighScore_1"));
    }

    /// <summary>
    /// The number is clicks minus par: a positive one keeps its plus sign, a negative one loses its
    /// minus to the word under.
    /// </summary>
    [Theory]
    [InlineData(4, "+4 over par")]
    [InlineData(-2, "2 under par")]
    [InlineData(0, "on par")]
    public void Clicks_against_par_read_with_their_sign_and_unit(int overPar, string shown) =>
        Assert.Equal(shown, GameManager.AgainstPar(overPar));

    [Theory]
    [InlineData(1, "1 click")]
    [InlineData(0, "0 clicks")]
    [InlineData(2, "2 clicks")]
    public void A_single_click_is_singular(int clicks, string shown) => Assert.Equal(shown, GameManager.Clicks(clicks));

    [Fact]
    public void A_free_mode_finish_keeps_its_score_as_the_record_of_the_level_just_played()
    {
        // Level 2's par is the one scored (the next level has started); the record still belongs to level 1.
        using var f = new PlayFixture(endless: false, pars: [1, 4, 3, 3, 3, 3, 3, 3, 3, 3]).Started();
        f.Finish();
        Assert.Equal(2, f.Game.level);
        // A free run has 0 lives here, so the par points are multiplied by 0 and the score is the
        // base 100.
        Assert.Equal((100, 0), (f.Store.GetInt("HighScore_1"), f.Store.GetInt("HighScore_2")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_short_of_pars_still_ends_the_level_scored_with_par_0_and_says_so_once(bool endless)
    {
        // Only level 1 has a par, and both modes start on level 2. Par 0 against the one click of
        // Finish gives 100 - 10 = 90 points.
        using var f = new PlayFixture(s => s.Int("CurrentLevel_0", 2).Int("CurrentLevel_1", 2), pars: [3], endless: endless).Started();
        f.Finish();
        if (endless)
            Assert.Equal(("+1 over par", "90 Points"), (f.LabelOf(f.Game.levelCompleted, "Par"), f.LabelOf(f.Game.levelCompleted, "ParPoints")));
        else
            Assert.Equal((3, 90), (f.Game.level, f.Game.parpoints));
        // The free run has by now moved on to level 3, which has no par either, and still there is
        // a single log entry.
        Assert.Single(f.Host.LogSink.Entries, e => e.Message.Contains("none for level ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_level_complete_dialog_shows_the_scoring_and_its_closing_goes_on_to_the_next_level()
    {
        using var f = new PlayFixture(pars: [5, 3, 3, 3, 3, 3, 3, 3, 3, 3]).Started();
        f.TapAndWait(new Vector3(0, 0, 0));
        f.TapAndWait(new Vector3(0, 1, 0));
        // The two taps and the finishing one make 3 clicks, 2 under the par of 5, hence 120 par
        // points and 100 + 120 x 3 = 460.
        f.Finish();
        var d = f.Game.levelCompleted;
        Assert.True(d!.ActiveSelf);
        Assert.Equal(Vector3.One, d.LocalScale);
        Assert.Equal((0f, false), (f.TimeScale, f.Game.controlZone!.ActiveSelf));
        Assert.Equal(0.65f, f.Game.blackBG!.Color.A, 0.001f);
        Assert.Equal(
            ["100 + 120 x 3 = 460", "460/460", "100 Points", "3", "2 under par", "You have completed level 1 in 3 clicks!", "120 Points", "Total Level 1 Points"],
            new[] { "Score", "HighScore", "LevelCompletedPoints", "Lives", "Par", "Info", "ParPoints", "TotalLevelPoints" }.Select(n => f.LabelOf(d, n)));
        Assert.Equal((1, 3), (f.Store.GetInt("LevelPassed"), f.Store.GetInt("SmallestKills")));

        f.Host.PressBack();
        // After 0.1 s the dialog is still closing and must stay active; it is gone 0.3 s after the
        // Back key.
        f.Host.StepSeconds(0.1);
        Assert.True(d.ActiveSelf);
        f.Host.StepSeconds(0.2);
        Assert.False(d.ActiveSelf || f.Game.blackBG.Object.ActiveSelf);
        // Going on to level 2 clears the clicks and adds a life, from 3 to 4.
        Assert.Equal((2, 0, 4), (f.Game.level, f.Game.clicked, f.Game.lives));
        Assert.True(f.Game.levels!.FindChild("2")!.ActiveSelf);
        Assert.True(f.Game.controlZone.ActiveSelf);
    }

    [Fact]
    public void The_smallest_total_is_first_stored_as_seen_then_only_lowered()
    {
        using var f = new PlayFixture().Started();
        var g = f.Game;
        // A stored 0 means no record yet: a total of 0 leaves it, 6 is taken as the first, 8 is
        // refused as higher and 3 replaces it.
        foreach (var (clicks, expected) in new[] { (0, 0), (6, 6), (8, 6), (3, 3) })
        {
            // The total starts each round at 0, so that UpdateValue makes it equal to that round's
            // clicks alone.
            g.totalClicks = 0;
            g.clicked = clicks;
            g.UpdateValue();
            Assert.Equal(expected, f.Store.GetInt("SmallestKills"));
        }
    }

    [Fact]
    public void Game_over_is_refused_while_lives_are_left_and_each_rewarded_continue_nets_one_life()
    {
        using var f = new PlayFixture().Started();
        var g = f.Game;
        // With the 3 starting lives left this call must do nothing.
        g.ShowGameOver();
        Assert.False(g.isGameOver || g.gameOver!.ActiveSelf);

        g.lives = 1;
        // The second round shows that a continue can be repeated: the death takes lives from 1 to
        // 0 and the reward brings them back to 1.
        for (var round = 0; round < 2; round++)
        {
            f.TapAndWait(new Vector3(3, -3, 0), 1.5);
            Assert.True(g.isGameOver && g.gameComplete);
            Assert.Equal(0, g.lives);
            g.ResultShowVideo();
            // The level stays held while the game over closes, as under any dialog.
            Assert.Equal((1, false, false, 0f), (g.lives, g.gameComplete, f.Player.die, f.TimeScale));
            Assert.Equal(PlayFixture.Start, f.Player.Object.WorldPosition);
            // The time scale returns to 1 only once the dialog has finished closing.
            f.Host.StepSeconds(0.3);
            Assert.False(g.isGameOver || g.gameOver!.ActiveSelf);
            Assert.Equal(1f, f.TimeScale);
        }
        // A reward with no game over open changes nothing.
        g.ResultShowVideo();
        Assert.Equal(1, g.lives);
        Assert.True(f.Host.LogSink.Contains("no game over was open"));
    }

    [Fact]
    public void The_end_of_a_cycle_unlocks_free_mode_and_rates_once_before_the_game_completed_dialog()
    {
        using var f = new PlayFixture(s => s.Int("CurrentLevel_0", 10)).Started();
        var g = f.Game;
        f.Finish();
        // Closes the level-completed dialog; as level 10 is the last, the level number stays at 10
        // and the end of the cycle follows.
        g.LevelCompleted();
        f.Host.StepSeconds(0.3);
        Assert.Equal((10, 1), (g.level, f.Store.GetInt("FreeModeUnlocked")));
        Assert.True(g.isRate && g.Rate!.ActiveSelf);
        Assert.False(g.isGameCompleted);

        // Answering the prompt stores Rated and lets the game-completed dialog, held back until
        // now, open.
        g.GoRate();
        f.Host.StepSeconds(0.3);
        Assert.Equal((false, true, true), (g.isRate, g.isGameCompleted, g.gameCompleted!.ActiveSelf));
        Assert.Equal(1, f.Store.GetInt("Rated"));
        Assert.Equal(("Level: 10", "Clicks: 1"), (f.LabelOf(g.gameCompleted, "Level"), f.LabelOf(g.gameCompleted, "Clicks")));
    }

    [Theory]
    [InlineData(true, 0, "Free mode is now unlocked.")]
    [InlineData(true, 1, "You played all ten levels through.")]
    [InlineData(false, 1, "You played all ten levels through.")]
    public void The_game_completed_dialog_says_free_mode_is_unlocked_only_when_this_cycle_unlocked_it(bool endless, int unlocked, string subtitle)
    {
        // Rated is already 1, so no rating prompt comes before the game-completed dialog.
        using var f = new PlayFixture(s => s.Int("CurrentLevel_0", 10).Int("CurrentLevel_1", 10).Int("Rated", 1).Int("FreeModeUnlocked", unlocked),
            endless: endless).Started();
        var g = f.Game;
        f.Finish();
        // A free run shows no level-completed dialog, so there is nothing to close in that mode.
        if (endless)
            g.LevelCompleted();
        f.Host.StepSeconds(0.3);
        Assert.True(g.isGameCompleted);
        Assert.Equal(subtitle, f.LabelOf(g.gameCompleted, "Subtitle"));
    }

    [Fact]
    public void Closing_the_rating_prompt_with_x_leaves_no_prompt_for_the_Back_key_to_bring_back()
    {
        using var f = new PlayFixture(s => s.Int("CurrentLevel_0", 10)).Started();
        var g = f.Game;
        f.Finish();
        g.LevelCompleted();
        f.Host.StepSeconds(0.3);
        // Closing with x goes on to the game-completed dialog just as rating does, but leaves
        // Rated at 0.
        g.x();
        f.Host.StepSeconds(0.3);
        Assert.Equal((false, true), (g.isRate, g.isGameCompleted));
        f.Host.PressBack();
        f.Host.StepSeconds(0.3);
        Assert.False(g.isGameCompleted);
        Assert.Equal(Vector3.Zero, g.gameCompleted!.LocalScale);
        // The first Back closed the last dialog. This one finds none open and must not bring the
        // rating prompt back.
        f.Host.PressBack();
        f.Host.StepSeconds(0.3);
        Assert.False(g.isRate || g.isGameCompleted || g.Rate!.ActiveSelf);
        Assert.Equal(0, f.Store.GetInt("Rated"));
    }
}
