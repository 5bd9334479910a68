using System.Numerics;
using Brivolt.Game.Play;
using Brivolt.Game.Services;
using Brivolt.Game.Services.Screens;
using Brivolt.Game.Tests.Services;
using Brivolt.Platform.Input;

namespace Brivolt.Game.Tests.Play;

/// <summary>
/// The shipped game scene aimed and tapped with keys alone: the cursor over the play area (under the heads-up
/// bar), its speed, its fine mode, the mouse taking over, both control schemes, and the keys left to the dialogs.
/// </summary>
public sealed class AimCursorTests
{
    // Level 1's finish on the design picture (its reference solution's click).
    private const float FinishY = 920f;

    // The cursor's centre keeps this far inside the play area, so its whole ring (34 pixels across its outline)
    // stays in sight at every edge.
    private const float Inset = 36f;

    // The lower edge of the control guide's strip over the top of the play area.
    private const float GuideBottom = 1012f;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void Level_1_is_finished_by_keys_alone_with_the_clicks_a_mouse_would_take(int control, int clicks)
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 1).Int("control", control)).Load();
        run.Host.StepSeconds(1.0);
        var aim = Aim(run);
        run.Host.PressKey(Key.Up);
        Assert.True(aim.Shown);
        Assert.Equal(run.Host.ScreenOf(run.Player.Object.WorldPosition), aim.Aim);

        Hold(run, Key.Up, () => aim.Aim.Y >= FinishY);
        run.Host.PressKey(Key.Submit);
        if (control == 1)
        {
            // The two-tap scheme: the first Submit places the marker, the second moves the piece to it.
            run.Host.Step(2);
            run.Host.PressKey(Key.Submit);
        }

        Assert.True(run.Host.StepUntil(() => run.Game.isLevelComplete, 4), $"piece at {run.Player.Object.WorldPosition}, aim {aim.Aim}");
        Assert.Equal((clicks, 3), (run.Game.clicked, run.Game.lives));
    }

    [Fact]
    public void The_cursor_crosses_the_screen_in_about_a_second_stays_in_the_play_area_and_goes_finer_with_the_modifier()
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 1)).Load();
        run.Host.StepSeconds(1.0);
        var aim = Aim(run);
        run.Host.PressKey(Key.Left);
        HoldFor(run, Key.Left, 1.2);
        Assert.Equal(Inset, aim.Aim.X, 0.01f);

        HoldFor(run, Key.Right, 1.0);
        Assert.Equal(800f - Inset, aim.Aim.X, 0.01f);
        HoldFor(run, Key.Up, 2.0);
        // While the control guide shows, the cursor keeps under its strip.
        Assert.Equal(GuideBottom - Inset, aim.Aim.Y, 0.01f);
        // Then the play area ends at the heads-up bar, 200 pixels under the top of the 1280-pixel picture.
        run.Game.DisableGuidhelp();
        HoldFor(run, Key.Up, 0.3);
        Assert.Equal(1080f - Inset, aim.Aim.Y, 0.01f);
        // The guide shown again (the control scheme changed) pushes the resting cursor back under it.
        run.Game.guideControl();
        run.Host.Step();
        Assert.Equal(GuideBottom - Inset, aim.Aim.Y, 0.01f);

        run.Host.Engine.Input.FeedKey(Key.Fine, true);
        HoldFor(run, Key.Down, 0.5);
        run.Host.Engine.Input.FeedKey(Key.Fine, false);
        Assert.InRange(aim.Aim.Y, GuideBottom - Inset - 110f, GuideBottom - Inset - 90f);

        // The stick steers as the arrows do, in proportion: half-way left for half a second is 200 pixels.
        run.Host.Engine.Input.FeedStick(new Vector2(-0.5f, 0f));
        run.Host.StepSeconds(0.5);
        run.Host.Engine.Input.FeedStick(Vector2.Zero);
        Assert.InRange(aim.Aim.X, 800f - Inset - 210f, 800f - Inset - 190f);
        Assert.Equal(0, run.Game.clicked);
    }

    [Fact]
    public void With_the_banner_shown_the_cursor_stays_above_it_and_its_lowest_click_is_the_levels()
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 1), services: ServicesFixture.Quick()).Load();
        // The banner shows over the level as after the help's last page: the facade's first banner, once loaded.
        run.Host.Engine.CreateObject("PluginService").AddComponent<PluginService>();
        Assert.True(Pump.Until(run.Host, () => AdScreens.For(run.Host.Engine).Banner is not null));
        run.Host.StepSeconds(1.0);
        var aim = Aim(run);
        run.Host.PressKey(Key.Down);
        HoldFor(run, Key.Down, 1.5);
        Assert.Equal(AdScreens.BannerHeight + Inset, aim.Aim.Y, 0.01f);

        // Under the banner the click would be the banner's; above it, it is a click on the level.
        run.Host.PressKey(Key.Submit);
        run.Host.Step(2);
        Assert.Equal(1, run.Game.clicked);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_cursor_and_the_next_key_shows_it_again()
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 1)).Load();
        run.Host.StepSeconds(1.0);
        var aim = Aim(run);
        run.Host.PressKey(Key.Right);
        run.Host.Step();
        Assert.True(aim.cursor!.ActiveSelf);

        run.Host.MovePointer(new Vector2(300, 300));
        run.Host.Step();
        Assert.False(aim.Shown || aim.cursor.ActiveSelf);
        // Hidden, Submit does not click: it only brings the cursor back.
        run.Host.PressKey(Key.Submit);
        run.Host.Step(2);
        Assert.Equal((true, 0), (aim.Shown, run.Game.clicked));
    }

    [Fact]
    public void While_the_pause_dialog_is_open_the_keys_are_the_dialogs_and_the_cursor_is_gone()
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 1)).Load();
        run.Host.StepSeconds(1.0);
        var aim = Aim(run);
        run.Host.PressKey(Key.Up);
        Assert.False(run.Host.Engine.Interface.KeyNavigation);
        run.Host.PressBack();
        run.Host.StepSeconds(0.5);
        Assert.True(run.Game.isPause);
        var before = aim.Aim;
        HoldFor(run, Key.Up, 0.3);
        Assert.Equal(before, aim.Aim);
        Assert.False(aim.cursor!.ActiveSelf);
        Assert.True(run.Host.Engine.Interface.KeyNavigation);
        Assert.Equal(0, run.Game.clicked);
    }

    private static AimCursor Aim(GameRun run) => run.Host.Engine.FindFirst<AimCursor>()!;

    private static void Hold(GameRun run, Key key, Func<bool> until)
    {
        run.Host.Engine.Input.FeedKey(key, true);
        Assert.True(run.Host.StepUntil(until, 3));
        run.Host.Engine.Input.FeedKey(key, false);
        run.Host.Step();
    }

    private static void HoldFor(GameRun run, Key key, double seconds)
    {
        run.Host.Engine.Input.FeedKey(key, true);
        run.Host.StepSeconds(seconds);
        run.Host.Engine.Input.FeedKey(key, false);
        run.Host.Step();
    }
}
