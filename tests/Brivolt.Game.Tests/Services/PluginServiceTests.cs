/*
 * Tests the facade object on a headless host: its registration as the single instance, its toasts,
 * its handling of a missing sibling component, and the screen names it passes to analytics. Each
 * test gets a fresh fixture with a facade already created, then moves time on by stepping frames.
 * Destroying and timed work take effect only in those steps, so where a step stands between two
 * checks matters.
 */
using Brivolt.Game.Play;
using Brivolt.Game.Services;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Services;

namespace Brivolt.Game.Tests.Services;

public sealed class PluginServiceTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_first_facade_registers_and_survives_while_a_duplicate_goes_at_the_end_of_its_frame_after_attaching_its_siblings()
    {
        _f.Host.Step();
        Assert.Same(_f.Facade, PluginService.INSTANCE);
        Assert.True(_f.Facade.Object.SurvivesSceneLoads);

        // No frame is stepped until the copy has been inspected: it is already marked for
        // destruction but still alive, so its siblings can be looked up.
        var copy = _f.CreateFacade();
        // The copy's creation steps ran in full before it goes.
        Assert.NotNull(copy.GetComponent<ADSANDROID>());
        Assert.NotNull(copy.GetComponent<GooglePlayServiceANDROID>());
        Assert.True(copy.Object.IsDestroying);
        _f.Host.Step();
        Assert.False(copy.Object.IsAlive);
        Assert.Same(_f.Facade, PluginService.INSTANCE);
        Assert.True(_f.Facade.Object.IsAlive);
    }

    [Fact]
    public void A_facade_whose_registered_predecessor_is_gone_takes_its_place()
    {
        _f.Host.Step();
        _f.Engine.Destroy(_f.Facade.Object);
        // The destroyed facade goes only when this frame ends; the next one must be created after
        // that to find the place free.
        _f.Host.Step();
        var next = _f.CreateFacade();
        Assert.Same(next, PluginService.INSTANCE);
        Assert.False(next.Object.IsDestroying);
    }

    [Fact]
    public void A_toast_shows_for_three_real_seconds_even_in_a_paused_game_and_one_asked_for_meanwhile_is_dropped()
    {
        _f.Host.Step();
        // Game time now stands still, so only a timer on real time can end the toast.
        _f.Host.Clock.TimeScale = 0f;
        _f.Facade.ShowToast("first");
        Assert.Equal("first", _f.ToastShown);
        _f.Host.StepSeconds(2.9);
        _f.Facade.ShowToastIOSAndAndroid("dropped");
        Assert.Equal("first", _f.ToastShown);
        // This makes 3.1 seconds in all. Had the second request restarted the timer or been
        // queued, a toast would still be showing.
        _f.Host.StepSeconds(0.2);
        Assert.Null(_f.ToastShown);
        _f.Facade.ShowToast("next");
        Assert.Equal("next", _f.ToastShown);
    }

    [Fact]
    public void Without_a_toast_template_toasts_do_nothing()
    {
        _f.Facade.toast = null;
        _f.Facade.ShowToast("nothing");
        _f.Host.Step();
        Assert.Null(_f.Facade.toastTemp);
    }

    [Fact]
    public void A_missing_sibling_skips_the_request_with_a_warning_and_isOnline_is_always_true()
    {
        // Removes just the component, not the facade's object, and the step below completes the
        // removal before the button is pressed.
        _f.Engine.Destroy(_f.Facade.GetComponent<ShareAndRate>());
        _f.Host.Step();
        _f.Facade.RateButton();
        Assert.True(_f.Host.LogSink.Contains("ShareAndRate is missing", LogLevel.Warning));
        Assert.Empty(((HeadlessAddressOpener)_f.Engine.Services.AddressOpener).Opened);
        Assert.True(_f.Facade.isOnline());
    }

    [Fact]
    public void A_scene_reports_its_screen_name_a_second_after_it_starts_but_only_when_a_facade_exists_then()
    {
        var analytics = (AnalyticsFile)_f.Engine.Services.Analytics;
        // Waiting here first means the second measured below starts with the reporter, not with
        // analytics still being switched on.
        Assert.True(_f.PumpUntil(() => analytics.CollectionEnabled));
        var reporter = _f.Engine.CreateObject("Reporter").AddComponent<PluginJava>();
        reporter.ScreenName = " Main Menu ";
        _f.Host.StepSeconds(0.9);
        Assert.Empty(analytics.Lines);
        // 0.9 seconds gave no line and 1.1 gives one. The name is trimmed, lowercased and its
        // inner space made an underscore.
        _f.Host.StepSeconds(0.2);
        Assert.Contains("\"event\":\"main_menu\"", Assert.Single(analytics.Lines));

        // With the registration cleared, "Early" starts while no facade is registered. Claiming it
        // back before the second is up does not help: the count stays at the first reporter's
        // single line.
        Singletons.Reset();
        _f.Engine.CreateObject("Early").AddComponent<PluginJava>().ScreenName = "Early";
        _f.Host.Step();
        Singletons.Claim(_f.Facade);
        _f.Host.StepSeconds(1.5);
        Assert.Single(analytics.Lines);
    }

    [Fact]
    public void A_screen_reported_again_is_sent_under_the_same_name_without_allocating_on_the_frame()
    {
        var analytics = (AnalyticsFile)_f.Engine.Services.Analytics;
        Assert.True(_f.PumpUntil(() => analytics.CollectionEnabled));
        // The first call is left out of the measurement, as it may allocate while working out the
        // event name.
        _f.Facade.GA_AddOncreat(" Main Menu ");
        // Counts this thread's allocations only, so work done on another thread does not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            _f.Facade.GA_AddOncreat(" Main Menu ");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One call before the measurement and ten within it.
        Assert.Equal(11, analytics.Lines.Count(line => line.Contains("\"event\":\"main_menu\"", StringComparison.Ordinal)));
    }
}
