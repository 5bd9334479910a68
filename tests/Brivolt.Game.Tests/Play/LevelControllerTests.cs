/*
 * Starts the level controller on a prepared store and checks what it reads, corrects, shows and
 * saves, and then how levels start, change and restart. Stored values are written in the fixture's
 * setup callback, before the controller reads them; keys ending in _0 belong to endless mode and
 * those ending in _1 to the other. Most tests call Started() at once, but the start-speed test
 * leaves it out to watch the first moments, and the background test first hands over its pictures
 * and renderers.
 */
using System.Globalization;
using System.Numerics;
using Brivolt.Game.Play;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Tests.Play;

public sealed class LevelControllerTests
{
    [Fact]
    public void A_fresh_store_starts_an_endless_run_at_level_1_and_saves_it_at_the_first_refresh()
    {
        using var f = new PlayFixture().Started();
        var g = f.Game;
        Assert.Equal((1, 3, 0, 0, true, false), (g.level, g.lives, g.clicked, g.totalScore, g.canVibration, g.controlMark));
        Assert.Equal(("1", "3", "0", "3", "0/0"), (g.levelText!.Text, g.livesText!.Text, g.clickedText!.Text, g.parText!.Text, g.HSText!.Text));
        // The default of -1 stands for a missing key, so these values pass only if they were
        // really written to the store.
        Assert.Equal((1, 3, 0, 0), (f.Store.GetInt("CurrentLevel_0", -1), f.Store.GetInt("CurrentLIVE_0", -1),
            f.Store.GetInt("CurrentClicks_0", -1), f.Store.GetInt("TotalScore_0", -1)));
        Assert.True(g.helpControl!.ActiveSelf);
        Assert.Equal(GameManager.GuideOneTap, f.LabelOf(g.helpControl, "Text"));
        Assert.True(g.levels!.FindChild("1")!.ActiveSelf);
        Assert.Equal(PlayFixture.Start, f.Player.Object.WorldPosition);
        Assert.Equal(1f, f.TimeScale);
        // The guide waits 10 s of game time.
        f.Host.StepSeconds(10);
        Assert.False(g.helpControl.ActiveSelf);
    }

    [Theory]
    [InlineData(11, 10)]
    [InlineData(20, 10)]
    [InlineData(10, 10)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void A_stored_level_out_of_range_plays_the_nearest_level_under_its_own_number_and_says_so(int stored, int played)
    {
        // Two lives, not the usual three, show that correcting the level leaves the rest of the
        // save alone.
        using var f = new PlayFixture(s => s.Int("CurrentLevel_0", stored).Int("CurrentLIVE_0", 2)).Started();
        var number = played.ToString(CultureInfo.InvariantCulture);
        Assert.Single(f.Game.levels!.Children, c => c.ActiveSelf);
        Assert.True(f.Game.levels!.FindChild(number)!.ActiveSelf);
        Assert.Equal((number, "2"), (f.Game.levelText!.Text, f.Game.livesText!.Text));
        // The message must appear exactly when the number was changed: 11 is logged and played as
        // 10, while a stored 10 logs nothing.
        Assert.Equal(stored != played, f.Host.LogSink.Contains($"CurrentLevel_0 is {stored}, outside 1 to 10; the run goes on with {played}"));
        // The level can be scored: a corrupt level must not stop the level-complete dialog.
        f.Game.UpdateValue();
        Assert.Equal(2, f.Game.lives);
        // Even on level 10, scoring alone opens neither the rating nor the completed dialog.
        Assert.False(f.Game.isRate || f.Game.isGameCompleted);
    }

    /// <summary>
    /// Lives have different bounds in the two modes. In endless mode 0 is the lowest value, so -2
    /// becomes 0; in the other mode 0 is the highest, so 3 becomes 0 while -7 is kept.
    /// </summary>
    [Theory]
    [InlineData(true, "CurrentClicks", -4, 0)]
    [InlineData(true, "CurrentLIVE", -2, 0)]
    [InlineData(true, "CurrentLIVE", 0, 0)]
    [InlineData(true, "TotalScore", -50, 0)]
    [InlineData(false, "CurrentLevel", 12, 10)]
    [InlineData(false, "CurrentClicks", -1, 0)]
    [InlineData(false, "CurrentLIVE", 3, 0)]
    [InlineData(false, "CurrentLIVE", -7, -7)]
    [InlineData(false, "TotalScore", -1, 0)]
    public void A_run_value_out_of_range_in_either_mode_goes_on_at_the_nearest_one_and_the_rest_of_the_save_is_kept(
        bool endless, string key, int stored, int kept)
    {
        var mode = endless ? "_0" : "_1";
        var other = endless ? "_1" : "_0";
        using var f = new PlayFixture(s =>
        {
            // A valid run is written first and the value under test then overwrites one key, so
            // the order of the two writes matters. The other mode gets a score of -9, out of range
            // on purpose, to show that its keys are left uncorrected.
            s.Int("CurrentLevel" + mode, 4).Int("CurrentClicks" + mode, 2).Int("CurrentLIVE" + mode, endless ? 3 : -1)
                .Int("TotalScore" + mode, 370).Int("TotalHighScore", 900).Int("CurrentLevel" + other, 7).Int("TotalScore" + other, -9);
            s.Int(key + mode, stored);
        }, endless: endless).Started();
        var g = f.Game;
        var read = new Dictionary<string, int>
        {
            ["CurrentLevel"] = g.level,
            ["CurrentClicks"] = g.clicked,
            ["CurrentLIVE"] = g.lives,
            ["TotalScore"] = g.totalScore,
        };
        Assert.Equal(kept, read[key]);
        Assert.Equal(stored != kept, f.Host.LogSink.Contains($"{key}{mode} is {stored}, outside"));
        // Every other value of the run is the save's own, and the other mode's keys are not touched.
        var expected = new Dictionary<string, int>
        {
            ["CurrentLevel"] = 4,
            ["CurrentClicks"] = 2,
            ["CurrentLIVE"] = endless ? 3 : -1,
            ["TotalScore"] = 370,
        };
        // The key under test is skipped, as its expected value is the corrected one checked above.
        foreach (var (name, value) in expected)
            if (name != key)
                Assert.Equal((name, value), (name, read[name]));
        Assert.Equal(900, g.totalHighScore);
        Assert.Equal((7, -9), (f.Store.GetInt("CurrentLevel" + other, 0), f.Store.GetInt("TotalScore" + other, 0)));
    }

    /// <summary>
    /// At scale 10 the 0.2 s of real time carry the level through about 2 s of game time; level 4
    /// is the case without the speed-up.
    /// </summary>
    [Theory]
    [InlineData(3, 10f)]
    [InlineData(5, 10f)]
    [InlineData(6, 10f)]
    [InlineData(4, 1f)]
    public void A_level_starts_with_0_2_s_of_real_time_at_its_start_speed_then_normal_time(int level, float startScale)
    {
        using var f = new PlayFixture(s => s.Int("CurrentLevel_0", level));
        // Moved away first, so that finding the camera at (0, 0, -10) proves the level start put
        // it back.
        f.Host.Engine.FindObject("/Main Camera")!.LocalPosition = new Vector3(2, 3, -10);
        f.Host.StepSeconds(0.1);
        Assert.Equal(startScale, f.TimeScale);
        Assert.Equal(new Vector3(0, 0, -10), f.Host.Engine.FindObject("/Main Camera")!.WorldPosition);
        // 0.1 + 0.15 = 0.25 s, just past the 0.2 s window.
        f.Host.StepSeconds(0.15);
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void The_next_levels_bonus_life_shows_and_is_saved_from_the_levels_first_frame()
    {
        using var f = new PlayFixture().Started();
        f.Finish();
        Assert.True(f.Game.isLevelComplete);
        f.Game.LevelCompleted();
        f.Host.StepSeconds(0.5);
        // The life comes with the move to level 2 (3 + 1 = 4) and is in the store before any tap
        // there.
        Assert.Equal((2, 4), (f.Game.level, f.Game.lives));
        Assert.Equal(("4", 4, "2"), (f.Game.livesText!.Text, f.Store.GetInt("CurrentLIVE_0"), f.Game.levelText!.Text));
        f.TapAndWait(new Vector3(0, -1, 0));
        // The first click of level 2 counts as 1 and must not grant the life a second time.
        Assert.Equal(("4", 4, "1"), (f.Game.livesText.Text, f.Store.GetInt("CurrentLIVE_0"), f.Game.clickedText!.Text));
    }

    [Fact]
    public void Backgrounds_are_drawn_from_every_picture_and_cross_fade_into_the_receiving_image()
    {
        using var f = new PlayFixture();
        var e = f.Host.Engine;
        var pictures = new[] { new Texture("a", 2, 2), new Texture("b", 2, 2), new Texture("c", 2, 2) };
        var canvas = e.FindObject("/Main Camera")!;
        // Pictures and renderers have to be in place before Started(), because the start already
        // shows a background.
        f.Game.bgs = pictures;
        f.Game.background = e.CreateObject("background", canvas).AddComponent<SpriteRenderer>();
        f.Game.foreground = e.CreateObject("foreground", canvas).AddComponent<SpriteRenderer>();
        f.Started();
        f.Host.StepSeconds(1);
        Assert.Equal((1f, 0f), (f.Game.background.Color.A, f.Game.foreground.Color.A));
        f.Game.ChangeBackGround();
        f.Host.StepSeconds(1.05);
        // The two images swap roles at each change: the one that was transparent receives the new
        // picture and ends opaque.
        Assert.Equal((0f, 1f), (f.Game.background.Color.A, f.Game.foreground.Color.A));

        var seen = new HashSet<Texture>();
        for (var n = 0; n < 60; n++)
        {
            f.Game.ChangeBackGround();
            // The foreground is showing when the loop begins, so even turns put their picture in
            // the background and odd turns in the foreground. Sixty draws make it very unlikely
            // that one of three pictures is missed by chance.
            seen.Add((n % 2 == 0 ? f.Game.background : f.Game.foreground).Sprite!.Texture);
        }
        Assert.Equal(pictures.ToHashSet(), seen);
    }

    [Fact]
    public void Restarting_on_levels_6_and_9_sends_the_trap_and_the_map_back_to_their_start()
    {
        using var f = new PlayFixture(s => s.Int("CurrentLevel_0", 6)).Started();
        var trap = f.Game.levels!.Find("6/Trap")!;
        Assert.Equal(-9.51f, trap.LocalPosition.Y, 0.01f);
        f.Host.StepSeconds(3);
        // The trap must first have risen by more than a unit, or finding it at -9.51 after the
        // death would prove nothing.
        Assert.True(trap.LocalPosition.Y > -8.5f);
        f.TapAndWait(new Vector3(3, -3, 0), 1.6);
        Assert.Equal((2, false), (f.Game.lives, f.Player.die));
        Assert.Equal(-9.51f, trap.LocalPosition.Y, 0.01f);

        // The level number is set by hand before NextLevel(), which saves playing levels 6 to 8.
        f.Game.level = 9;
        f.Game.NextLevel();
        f.Host.StepSeconds(0.3);
        var map = f.Game.levels.FindChild("9")!;
        Assert.Equal(new Vector3(-0.37f, 22.58f, 0), map.LocalPosition);
        f.Host.StepSeconds(5);
        // The map has scrolled down by over 7 units here, so its later return to 22.58 is a real
        // reset.
        Assert.True(map.LocalPosition.Y < 15f);
        f.Player.Die();
        f.Host.StepSeconds(1.1);
        Assert.Equal(new Vector3(-0.37f, 22.58f, 0), map.LocalPosition);
        f.Host.StepSeconds(0.8);
        // The map rests at its start before scrolling again: 1.9 s after the death it has not
        // moved, and by 2.9 s it is below 22.
        Assert.Equal(22.58f, map.LocalPosition.Y, 0.001f);
        f.Host.StepSeconds(1);
        Assert.True(map.LocalPosition.Y < 22f);
    }
}
