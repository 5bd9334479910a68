/*
 * Plays moves of the piece in a headless game and checks what taps, deaths, the finish and the
 * two-tap control do to clicks, lives and the counters on screen. A test builds a PlayFixture,
 * with stored settings where it needs them, calls Started, presses world points and steps the host
 * before it asserts. The game advances only as the host is stepped, so the wait after a tap
 * decides whether its move is still running when the next tap comes.
 */
using System.Numerics;
using Brivolt.Game.Play;
using Brivolt.Platform.Services;

namespace Brivolt.Game.Tests.Play;

public sealed class PlayerTests
{
    /// <summary>
    /// The shakes are compared as the whole ordered list of requests: with Vibration 1 the death
    /// asks for 30 and then 100, with 0 for none.
    /// </summary>
    [Theory]
    [InlineData(1, new long[] { 30, 100 })]
    [InlineData(0, new long[0])]
    public void A_move_off_the_track_dies_on_the_way_and_restarts_at_the_start_for_a_life(int vibration, long[] shakes)
    {
        using var f = new PlayFixture(s => s.Int("Vibration", vibration)).Started();
        f.Host.PressWorld(new Vector3(3, -3, 0));
        f.Host.StepSeconds(0.2);
        Assert.True(f.Player.die);
        Assert.Equal(0f, f.TimeScale);
        // It died as soon as its centre left the track, far short of the tapped point.
        Assert.InRange(f.Player.Object.WorldPosition.X, 0.5f, 1.5f);
        // The time scale is 0 at this point, yet the restart must come within this second, so it
        // cannot wait on scaled time.
        f.Host.StepSeconds(1);
        Assert.Equal((false, 2, "2"), (f.Player.die, f.Game.lives, f.Game.livesText!.Text));
        Assert.Equal(PlayFixture.Start, f.Player.Object.WorldPosition);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(shakes, ((HeadlessPictureShake)f.Host.Engine.Services.Shake).Requests);
    }

    [Fact]
    public void Taps_during_a_move_and_taps_outside_the_tap_zone_are_not_counted()
    {
        using var f = new PlayFixture().Started();
        f.Host.PressWorld(new Vector3(0, 0, 0));
        f.Host.Release(Vector2.Zero);
        // The move to y 0 is still under way, so this tap is dropped: the piece ends at 0, not 1,
        // and the count stays 1.
        f.Host.PressWorld(new Vector3(0, 1, 0));
        f.Host.StepSeconds(1.1);
        Assert.Equal(1, f.Game.clicked);
        Assert.Equal(0f, f.Player.Object.WorldPosition.Y, 0.001f);
        // Under the heads-up bar there is no tap zone.
        f.Host.PressWorld(new Vector3(0, 5.5f, 0));
        f.Host.StepSeconds(1.1);
        // With canMove true the piece was idle again, so the last tap was refused for its place
        // and not because of a running move.
        Assert.Equal((1, true), (f.Game.clicked, f.Player.canMove));
    }

    [Fact]
    public void Dying_and_finishing_in_one_physics_step_completes_the_level_without_losing_a_life()
    {
        using var f = new PlayFixture().Started();
        var finish = f.Game.levels!.Find("1/finish")!;
        // The finish moves first, because the piece is then put at its new world position; from
        // there both contacts fall into the same physics step.
        finish.LocalPosition = new Vector3(2, 3, 0);
        f.Player.Object.WorldPosition = finish.WorldPosition;
        f.Host.Step(2);
        Assert.True(f.Player.finish);
        f.Host.StepSeconds(1.1);
        Assert.True(f.Game.isLevelComplete);
        Assert.Equal(3, f.Game.lives);
        Assert.Equal(1f, f.Player.GetComponent<Platform.Rendering.ShapeRenderer>()!.Color.A);
    }

    [Fact]
    public void The_last_life_ends_an_endless_run_but_a_free_run_goes_on_below_zero_and_shows_its_deaths()
    {
        using (var endless = new PlayFixture(s => s.Int("CurrentLIVE_0", 1)).Started())
        {
            endless.TapAndWait(new Vector3(3, -3, 0), 1.5);
            // At a game over die stays true, while a death with the run going on clears it at the
            // restart.
            Assert.Equal((0, true, true), (endless.Game.lives, endless.Game.isGameOver, endless.Player.die));
            Assert.Equal(("LIVES", "0"), (endless.CaptionOf(endless.Game.livesText), endless.Game.livesText!.Text));
            Assert.Equal(("Level: 1", "Clicks: 1"), (endless.LabelOf(endless.Game.gameOver, "Level"), endless.LabelOf(endless.Game.gameOver, "Clicks")));
        }
        // The free mode has no end on lives: its counter reads the deaths of the run, never a negative number of
        // lives, while the stored value goes on counting down as before.
        using var free = new PlayFixture(endless: false).Started();
        Assert.Equal(("DEATHS", "0"), (free.CaptionOf(free.Game.livesText), free.Game.livesText!.Text));
        free.TapAndWait(new Vector3(3, -3, 0), 1.5);
        Assert.Equal((-1, false, false), (free.Game.lives, free.Game.isGameOver, free.Player.die));
        // A free run starts from 0 lives, so the first death stores -1 and the second -2, which
        // the counter shows as 2.
        Assert.Equal(-1, free.Store.GetInt("CurrentLIVE_1"));
        free.TapAndWait(new Vector3(3, -3, 0), 1.5);
        Assert.Equal((-2, "DEATHS", "2"), (free.Store.GetInt("CurrentLIVE_1"), free.CaptionOf(free.Game.livesText), free.Game.livesText.Text));
    }

    [Fact]
    public void Two_taps_move_to_the_marker_only_within_the_window()
    {
        using var f = new PlayFixture(s => s.Int("control", 1)).Started();
        Assert.Equal(GameManager.GuideTwoTap, f.LabelOf(f.Game.helpControl, "Text"));
        var marker = f.Player.focusPlayer!;
        f.TapAndWait(new Vector3(0, -1, 0), 1.2);
        // At 1.2 s after the first tap the window has closed, so this tap counts as a new first
        // one: it moves the marker to y 0 and costs no click.
        f.TapAndWait(new Vector3(0, 0, 0), 1.2);
        Assert.Equal((0, PlayFixture.Start.Y, 0f), (f.Game.clicked, f.Player.Object.WorldPosition.Y, marker.WorldPosition.Y));

        f.TapAndWait(new Vector3(0, 1, 0), 0.3);
        // Only 0.3 s later, this tap confirms the marker set at y 1; its own place, y -2, is
        // ignored.
        f.TapAndWait(new Vector3(0, -2, 0), 1.2);
        Assert.Equal(1, f.Game.clicked);
        Assert.Equal(1f, f.Player.Object.WorldPosition.Y, 0.001f);
    }
}
