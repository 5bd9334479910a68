using Brivolt.Game.Audio;
using Brivolt.Game.Content;
using Brivolt.Game.Frontend;
using Brivolt.Game.Services;
using Brivolt.Platform.Hosting;

namespace Brivolt.Game.Tests.Services;

public sealed class ShippedFacadeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ShippedFacadeTests()
    {
        ServicesFixture.Reset();
        GameSetup.Register(_host.Engine);
    }

    public void Dispose()
    {
        ServicesFixture.Reset();
        _host.Dispose();
    }

    [Fact]
    public void The_menus_facade_comes_with_its_siblings_and_stays_the_one_facade_through_both_scenes()
    {
        _host.Engine.Scenes.LoadNow(GameSetup.MainMenu);
        _host.Step();
        var facade = PluginService.INSTANCE!;
        Assert.NotNull(facade.GetComponent<GoogleAnalytic>());
        Assert.NotNull(facade.GetComponent<ShareAndRate>());
        Assert.NotNull(facade.GetComponent<EZ_TimeInitialize>());
        Assert.NotNull(facade.GetComponent<ADSANDROID>());
        Assert.NotNull(facade.GetComponent<GooglePlayServiceANDROID>());

        _host.Engine.Scenes.LoadNow(GameSetup.PlayGame);
        _host.Step(2);
        Assert.Same(facade, PluginService.INSTANCE);
        var facades = new List<PluginService>();
        _host.Engine.FindAll(facades);
        Assert.Same(facade, Assert.Single(facades));
        facade.ShowToast("Video is not ready now. Please try again later!");
        Assert.True(facade.toastTemp!.IsAlive);

        // Back to the menu: its copy of the facade goes, and the time service's missing host was said once.
        _host.Engine.Scenes.LoadNow(GameSetup.MainMenu);
        _host.Step(2);
        Assert.Same(facade, PluginService.INSTANCE);
        Assert.Single(_host.LogSink.Entries, e => e.Message.Contains("No time service host", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_scene_reports_its_screen_to_analytics()
    {
        var analytics = (Platform.Services.AnalyticsFile)_host.Engine.Services.Analytics;
        _host.Engine.Scenes.LoadNow(GameSetup.MainMenu);
        // Collection is on once the client's check completes; the menu's own report may come before that.
        Assert.True(Pump.Until(_host, () => analytics.CollectionEnabled, 10));
        _host.Engine.Scenes.LoadNow(GameSetup.PlayGame);
        _host.StepSeconds(3);
        Assert.Contains("playgame", analytics.Lines.Select(l =>
            System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
    }

    [Fact]
    public void A_scene_that_cannot_be_opened_is_told_to_the_player_in_a_toast_over_the_scene_they_are_in()
    {
        _host.Engine.Scenes.LoadNow(GameSetup.MainMenu);
        _host.StepSeconds(1);
        LoadingScreen.instance!.OpenLevel(3f, "NoSuchScene");
        _host.StepSeconds(3.5);

        Assert.Equal(GameSetup.MainMenu, _host.Engine.Scenes.ActiveSceneName);
        var toast = PluginService.INSTANCE!.toastTemp;
        Assert.True(toast is not null && toast.IsAlive, "no toast");
        Assert.Equal(LoadingScreen.LoadFailedText, toast.GetComponent<ToastText>()!.content);
        Assert.False(LoadingScreen.instance!.loadingPanel!.ActiveSelf);
    }

    [Fact]
    public void A_facade_copy_that_removes_itself_leaves_nothing_behind_that_holds_it()
    {
        // The networks answer at once, so no answer still on its way holds a copy when the collector looks.
        _host.Engine.Services.AdNetwork0.Settings.LoadLatencySeconds = 0;
        _host.Engine.Services.AdNetwork1.Settings.LoadLatencySeconds = 0;
        _host.Engine.Services.GameAccount.LatencySeconds = 0;
        _host.Engine.Scenes.LoadNow(GameSetup.MainMenu);
        _host.Step();
        // Each later scene brings a copy of the facade, which starts its ads and then goes; nothing may keep it.
        var copies = LoadAndWatchCopies(6);
        Thread.Sleep(500);
        _host.Step(3);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(6, copies.Count);
        // The scene now running holds what it was built with, its own copy among it, until it goes too.
        Assert.DoesNotContain(copies[..^1], c => c.TryGetTarget(out _));
    }

    // Out of line, so no local of this frame keeps a copy alive for the collector.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private List<WeakReference<ADSANDROID>> LoadAndWatchCopies(int loads)
    {
        var copies = new List<WeakReference<ADSANDROID>>();
        for (var i = 0; i < loads; i++)
        {
            _host.Engine.Scenes.LoadNow(i % 2 == 0 ? GameSetup.PlayGame : GameSetup.MainMenu);
            foreach (var root in _host.Engine.Roots)
                if (root.GetComponent<ADSANDROID>() is { } ads && root != PluginService.INSTANCE!.Object)
                    copies.Add(new WeakReference<ADSANDROID>(ads));
            _host.Step(3);
        }
        return copies;
    }
}
