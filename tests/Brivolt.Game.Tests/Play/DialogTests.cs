/*
 * Opens and closes the pause, settings, confirmation and result dialogs over a started level and
 * checks the flags, panels, time scale and tap area they leave behind. Dialogs are driven by the
 * Back key or by direct calls on the GameManager, where a second call of the same method closes
 * what the first opened. The waits are in real seconds, because the dialogs animate while the
 * game's time scale is 0. At 0.1 s an animation is still under way and by 0.25 s it has ended, so
 * a check made too early sees a half-open panel.
 */
using System.Numerics;
using Brivolt.Game.Play;

namespace Brivolt.Game.Tests.Play;

public sealed class DialogTests
{
    [Fact]
    public void Pause_animates_in_real_time_while_the_level_stands_still_and_plays_again_only_once_closed()
    {
        using var f = new PlayFixture().Started();
        var g = f.Game;
        f.Host.PressBack();
        // Flag, frozen time and disabled taps hold right after the press, before the panel has
        // grown.
        Assert.Equal((true, 0f, false), (g.isPause, f.TimeScale, g.controlZone!.ActiveSelf));
        f.Host.StepSeconds(0.1);
        // The upper bounds sit just under the final 1 and 0.65, so a dialog that jumped straight
        // to its end state would fail here.
        Assert.InRange(g.pause!.LocalScale.X, 0.5f, 0.999f);
        Assert.InRange(g.blackBG!.Color.A, 0.3f, 0.649f);
        f.Host.StepSeconds(0.15);
        Assert.Equal((Vector3.One, 0.65f), (g.pause.LocalScale, g.blackBG.Color.A));
        Assert.Equal((0f, 0f, 0f), (g.blackBG.Color.R, g.blackBG.Color.G, g.blackBG.Color.B));

        g.Paused();
        f.Host.StepSeconds(0.1);
        // Closing releases the level last: at 0.1 s the panel is still there and time still
        // stands, at 0.25 s both have changed.
        Assert.True(g.pause.ActiveSelf);
        Assert.Equal(0f, f.TimeScale);
        f.Host.StepSeconds(0.15);
        Assert.Equal((false, false, 1f, true), (g.pause.ActiveSelf, g.blackBG.Object.ActiveSelf, f.TimeScale, g.controlZone.ActiveSelf));
    }

    [Fact]
    public void Without_a_backdrop_the_pause_still_closes_and_gives_the_taps_back()
    {
        using var f = new PlayFixture().Started();
        f.Game.blackBG = null;
        f.Game.Paused();
        Assert.False(f.Game.controlZone!.ActiveSelf);
        // No frame is stepped between this call and the check, so without a backdrop the level
        // must resume at once and not wait for a fade.
        f.Game.Paused();
        Assert.Equal((true, 1f), (f.Game.controlZone.ActiveSelf, f.TimeScale));
    }

    [Fact]
    public void Toggled_again_mid_animation_the_pause_ends_closed_and_unpaused()
    {
        using var f = new PlayFixture().Started();
        f.Host.PressBack();
        f.Host.StepSeconds(0.1);
        // The second press lands 0.1 s into the opening, so the close has to win over an animation
        // that is still running.
        f.Host.PressBack();
        f.Host.StepSeconds(0.25);
        Assert.Equal((false, false, 1f), (f.Game.isPause, f.Game.pause!.ActiveSelf, f.TimeScale));
    }

    [Fact]
    public void Back_closes_the_stacked_dialogs_from_the_top_and_the_panel_beneath_slides_back()
    {
        using var f = new PlayFixture().Started();
        var g = f.Game;
        g.Paused();
        f.Host.StepSeconds(0.3);
        g.Settings();
        f.Host.StepSeconds(0.3);
        Assert.Equal(-760f, g.pause!.Rect!.AnchoredPosition.X, 0.01f);
        // The argument is the dialog lying beneath, which slides out to -760 just as the pause did
        // under the settings.
        g.NewGameConfirm(g.settings);
        f.Host.StepSeconds(0.3);
        Assert.Equal(-760f, g.settings!.Rect!.AnchoredPosition.X, 0.01f);

        var flags = new List<(bool, bool, bool)>();
        for (var press = 0; press < 3; press++)
        {
            f.Host.PressBack();
            f.Host.StepSeconds(0.3);
            // Taken after each press, so the list shows one dialog closing at a time, in the order
            // confirmation, settings, pause.
            flags.Add((g.isConfirm, g.isSettings, g.isPause));
        }
        Assert.Equal([(false, true, true), (false, false, true), (false, false, false)], flags);
        Assert.Equal((0f, 0f), (g.settings.Rect.AnchoredPosition.X, g.pause.Rect.AnchoredPosition.X));
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void A_closed_stacked_dialog_leaves_the_game_paused_under_the_dialog_beneath()
    {
        using var f = new PlayFixture().Started();
        f.Game.Paused();
        f.Game.Settings();
        f.Host.StepSeconds(0.3);
        f.Game.Settings();
        f.Host.StepSeconds(0.3);
        Assert.Equal((0f, true, true), (f.TimeScale, f.Game.pause!.ActiveSelf, f.Game.settings!.ActiveSelf));
        // Closed settings remain active and are only scaled to zero, so ActiveSelf alone does not
        // tell whether they are open.
        Assert.Equal(Vector3.Zero, f.Game.settings.LocalScale);
    }

    [Fact]
    public void Pause_is_refused_under_every_result_dialog_and_Back_does_nothing_on_game_over()
    {
        using var f = new PlayFixture(s => s.Int("CurrentLIVE_0", 1)).Started();
        var g = f.Game;
        // With a single life stored, this one fatal tap ends the run.
        f.TapAndWait(new Vector3(3, -3, 0), 1.5);
        Assert.True(g.isGameOver);
        f.Host.PressBack();
        g.Paused();
        f.Host.StepSeconds(0.3);
        Assert.Equal((false, false, true), (g.isPause, g.pause!.ActiveSelf, g.gameOver!.ActiveSelf));
        // The other two result states are set by flag alone, each with the rest cleared, so a
        // refusal can come only from the flag under test.
        foreach (var open in new Action[] { () => g.isLevelComplete = true, () => g.isGameCompleted = true })
        {
            (g.isGameOver, g.isLevelComplete, g.isGameCompleted) = (false, false, false);
            open();
            g.Paused();
            Assert.False(g.isPause);
        }
    }

    // The last level played through; once the cycle's dialogs are closed by Back, Back pauses, so the pause's
    // ways out (main menu, new game) are there.
    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void After_the_end_of_a_cycle_is_closed_Back_opens_the_pause(bool endless, int rated)
    {
        using var f = new PlayFixture(s => s.Int(endless ? "CurrentLevel_0" : "CurrentLevel_1", 10).Int("Rated", rated), endless: endless).Started();
        var g = f.Game;
        f.Finish();
        if (endless)
        {
            f.Host.PressBack();
            f.Host.StepSeconds(0.3);
        }
        Assert.True(g.isRate || g.isGameCompleted);
        // The condition itself presses Back and steps 0.3 s on each try, and it also waits for the
        // completed panel to shrink to zero, since cleared flags alone would not show that the
        // closing has finished.
        Assert.True(f.Host.StepUntil(() =>
        {
            if (g.isRate || g.isGameCompleted)
                f.Host.PressBack();
            f.Host.StepSeconds(0.3);
            return !g.isRate && !g.isGameCompleted && g.gameCompleted!.LocalScale == Vector3.Zero;
        }, 3));

        f.Host.PressBack();
        f.Host.StepSeconds(0.3);
        Assert.Equal((true, true, 0f), (g.isPause, g.pause!.ActiveSelf, f.TimeScale));
        f.Host.PressBack();
        f.Host.StepSeconds(0.3);
        Assert.Equal((false, false), (g.isPause, g.pause.ActiveSelf));
    }

    [Fact]
    public void A_pause_opened_during_the_death_fade_keeps_the_level_frozen_until_it_closes()
    {
        using var f = new PlayFixture().Started();
        f.Host.PressWorld(new Vector3(3, -3, 0));
        f.Host.StepSeconds(0.2);
        Assert.True(f.Player.die);
        f.Game.Paused();
        f.Host.StepSeconds(1);
        // The death runs to its end in real time and costs a life (3 to 2), but its restart must
        // not set the time scale back to 1 under the open pause.
        Assert.Equal((false, 2, 0f), (f.Player.die, f.Game.lives, f.TimeScale));
        f.Game.Paused();
        f.Host.StepSeconds(0.3);
        Assert.Equal((1f, true), (f.TimeScale, f.Game.controlZone!.ActiveSelf));
    }
}
