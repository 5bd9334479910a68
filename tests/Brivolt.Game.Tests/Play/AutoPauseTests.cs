using Brivolt.Platform.Input;

namespace Brivolt.Game.Tests.Play;

/// <summary>
/// The shipped game scene when the window is left: losing the focus or being minimised opens the pause dialog
/// (once: coming back leaves it open), unless the "AutoPause" switch is off or something already holds the level.
/// </summary>
public sealed class AutoPauseTests
{
    public static TheoryData<string, int, bool> Leaving => new()
    {
        { "focus", 1, true },
        { "minimise", 1, true },
        { "focus", 0, false },
        { "minimise", 0, false },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void Leaving_the_window_pauses_the_level_when_the_setting_allows(string how, int setting, bool paused)
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 1).Int("AutoPause", setting)).Load();
        run.Host.StepSeconds(1.0);
        Leave(run, how, true);
        run.Host.StepSeconds(0.3);
        Assert.Equal((paused, paused ? 0f : 1f), (run.Game.isPause, run.Host.Clock.TimeScale));

        // Coming back is no click on the pause: it stays open until the player closes it.
        Leave(run, how, false);
        run.Host.StepSeconds(0.3);
        Assert.Equal(paused, run.Game.isPause);
    }

    [Fact]
    public void A_dialog_already_open_stays_as_it_is_when_the_window_is_left()
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 1)).Load();
        run.Host.StepSeconds(1.0);
        run.Host.PressBack();
        run.Host.StepSeconds(0.3);
        run.Game.Settings();
        run.Host.StepSeconds(0.3);
        Assert.True(run.Game.isPause && run.Game.isSettings);

        run.Host.SetFocus(false);
        run.Host.Engine.Input.FeedMinimised(true);
        run.Host.StepSeconds(0.3);
        Assert.True(run.Game.isPause && run.Game.isSettings);
    }

    [Fact]
    public void The_settings_switch_saves_the_choice_the_level_reads_when_the_window_is_left()
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 1)).Load();
        run.Host.StepSeconds(1.0);
        var toggle = run.Game.settings!.Find("AutoPause")!.GetComponent<Brivolt.Game.Audio.OnOffButton>()!;
        toggle.CheckStatus();
        Assert.Equal(1, toggle.statusOnOff);
        toggle.ChangeStatus();
        Assert.Equal(0, run.Store.GetInt("AutoPause", 1));

        run.Host.SetFocus(false);
        run.Host.StepSeconds(0.3);
        Assert.False(run.Game.isPause);
    }

    private static void Leave(GameRun run, string how, bool away)
    {
        if (how == "focus")
            run.Host.Engine.Input.FeedFocus(!away);
        else
            run.Host.Engine.Input.FeedMinimised(away);
        run.Host.Step();
    }
}
