using System.Numerics;
using Brivolt.Game.Services;
using Brivolt.Game.Services.Screens;
using Brivolt.Game.Tests.Play;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Services.Ads;

namespace Brivolt.Game.Tests.Services;

/// <summary>The rewarded continue end to end: a game over in a small game scene, the facade and both networks.</summary>
public sealed class RewardedTests
{
    /// <summary>
    /// Holds one scene with its facade. The services are reset before anything is built and again
    /// after the scene is disposed, so static state does not pass from one run to the next.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public Run(Action<SimulatedNetworkSettings>? n0 = null, Action<SimulatedNetworkSettings>? n1 = null)
        {
            ServicesFixture.Reset();
            Play = new PlayFixture(services: ServicesFixture.Quick(n0, n1)).Started();
            var obj = Play.Host.Engine.CreateObject("PluginService");
            Facade = obj.AddComponent<PluginService>();
            // Toasts do nothing without a template, and the test for the missing video reads the
            // toast's text.
            Facade.toast = new ServicesFixture.ToastTemplate();
            Play.Host.Step();
        }

        public PlayFixture Play { get; }
        public PluginService Facade { get; }
        public ADSANDROID Ads => Facade.GetComponent<ADSANDROID>()!;
        public AdScreens Screens => AdScreens.For(Play.Host.Engine);

        public bool PumpUntil(Func<bool> condition) => Pump.Until(Play.Host, condition);

        /// <summary>
        /// With one life left, the tap and the wait of 1.5 seconds bring a death that takes lives
        /// to 0 and ends the game.
        /// </summary>
        public void GameOver()
        {
            Play.Game.lives = 1;
            Play.TapAndWait(new Vector3(3, -3, 0), 1.5);
            Assert.True(Play.Game.isGameOver);
            Assert.Equal(0, Play.Game.lives);
            // The game over's full-screen ad comes first; the player sees it out.
            if (Screens.Showing is not null)
                Watch();
        }

        /// <summary>The video on screen runs to its end (or for <paramref name="seconds"/>) and is closed.</summary>
        public void Watch(double? seconds = null)
        {
            // Without an argument the ad runs 0.1 second past its own length, which makes it
            // complete. A shorter time, such as 2 seconds, makes the close a skip.
            Play.Host.StepSeconds(seconds ?? Screens.Showing!.Seconds + 0.1);
            Assert.True(Screens.Close());
        }

        public void Dispose()
        {
            Play.Dispose();
            ServicesFixture.Reset();
        }
    }

    [Theory]
    // Network 0's reward callback pays, whatever its paid events do (none, or two of them).
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(0, 0)]
    // Network 1's completed "rewardedVideo", with network 0 serving nothing.
    [InlineData(1, 1)]
    public void A_video_watched_to_its_end_continues_the_run_once_with_one_net_life(int network, int paidEvents)
    {
        // For network 1 the fill of network 0 is set to 0, so no rewarded ad loads there and the
        // request falls to "rewardedVideo".
        using var r = new Run(n0 => (n0.Fill, n0.PaidEventsPerShow) = (network == 0 ? 1 : 0, paidEvents));
        Assert.True(r.PumpUntil(() => network == 0 ? r.Ads._rewardedAd is not null : r.Ads.rewardAdsReady));
        r.GameOver();
        r.Play.Game.ShowVideo();
        Assert.Equal(network == 0 ? AdKind.Rewarded : AdKind.RewardedVideo, r.Screens.Showing?.Kind);
        r.Watch();
        Assert.True(r.PumpUntil(() => r.Facade.GotReward));
        r.Play.Host.StepSeconds(1);
        // Lives go from 0 to 1, the game over is gone, and type is back at -1 because the request
        // has been answered.
        Assert.Equal((1, false, -1), (r.Play.Game.lives, r.Play.Game.isGameOver, r.Facade.type));
        // This message would reveal a reward that arrived with no game over waiting for it, such
        // as a second delivery.
        Assert.False(r.Play.Host.LogSink.Contains("no game over was open"));
    }

    // Network 0 pays when the countdown ends, with the ad still on screen; network 1 when it closes. Either way the
    // level stays held under the game over until the ad has closed, and then the continue takes effect.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_reward_earned_behind_the_ad_continues_the_run_only_once_the_ad_has_closed(int network)
    {
        using var r = new Run(n0 => n0.Fill = network == 0 ? 1 : 0);
        Assert.True(r.PumpUntil(() => network == 0 ? r.Ads._rewardedAd is not null : r.Ads.rewardAdsReady));
        r.GameOver();
        var g = r.Play.Game;
        g.ShowVideo();
        // Enter during the countdown leaves the ad alone; once it has run out Enter is its "Continue" button.
        r.Play.Host.PressKey(Platform.Input.Key.Submit);
        Assert.NotNull(r.Screens.Showing);
        r.Play.Host.StepSeconds(r.Screens.Showing!.Seconds + 0.1);
        Assert.Equal(network == 0, Pump.Until(r.Play.Host, () => r.Facade.GotReward, network == 0 ? 10 : 0.5));
        r.Play.Host.StepSeconds(2);
        Assert.NotNull(r.Screens.Showing);
        Assert.Equal((true, 0, 0f), (g.isGameOver, g.lives, r.Play.TimeScale));
        Assert.Equal(0, r.Play.Store.GetInt("CurrentLIVE_0"));

        r.Play.Host.PressKey(Platform.Input.Key.Submit);
        Assert.Null(r.Screens.Showing);
        Assert.True(r.PumpUntil(() => r.Facade.GotReward && !g.isGameOver));
        r.Play.Host.StepSeconds(0.3);
        Assert.Equal((false, 1, 1f), (g.isGameOver, g.lives, r.Play.TimeScale));
        Assert.Equal(1, r.Play.Store.GetInt("CurrentLIVE_0"));
    }

    [Fact]
    public void A_reward_that_comes_after_the_facade_was_destroyed_is_not_delivered()
    {
        using var r = new Run(n0 => n0.Fill = 1);
        Assert.True(r.PumpUntil(() => r.Ads._rewardedAd is not null));
        r.GameOver();
        r.Play.Game.ShowVideo();
        // Only the facade component is destroyed, while its object and the ad on screen remain.
        // The reference is kept so that its fields can be read afterwards.
        var facade = r.Facade;
        r.Play.Host.Engine.Destroy(facade);
        r.Watch();
        r.Play.Host.StepSeconds(1);
        Assert.Equal((false, true, 0), (facade.GotReward, r.Play.Game.isGameOver, r.Play.Game.lives));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_video_closed_early_is_skipped_and_continues_nothing(int network)
    {
        using var r = new Run(n0 => (n0.Fill, n0.PaidEventsPerShow) = (network == 0 ? 1 : 0, 2));
        Assert.True(r.PumpUntil(() => network == 0 ? r.Ads._rewardedAd is not null : r.Ads.rewardAdsReady));
        r.GameOver();
        var network1 = r.Play.Host.Engine.Services.AdNetwork1;
        // The game over's "video" was watched and is loaded again first.
        Assert.True(r.PumpUntil(() => network == 0 || network1.IsLoaded(ADSANDROID.VideoPlacement)));
        // Counted only after the reload of "video" has finished; otherwise that request could be
        // mistaken for a reload of the skipped rewarded video.
        var loads = network1.LoadRequests;
        r.Play.Game.ShowVideo();
        r.Watch(seconds: 2);
        // The paid events of network 0 have come and gone: they are not a reward.
        Assert.True(r.PumpUntil(() => r.Play.Host.LogSink.Contains(network == 0 ? "Rewarded ad full screen content closed." : "Orbalt")));
        r.Play.Host.StepSeconds(1);
        // Type stays 0, unlike the -1 after a delivery: the request is still open, and the run
        // stays over with no lives.
        Assert.Equal((false, 0, true, 0), (r.Facade.GotReward, r.Facade.type, r.Play.Game.isGameOver, r.Play.Game.lives));
        if (network == 1)
        {
            Assert.Equal(loads, r.Play.Host.Engine.Services.AdNetwork1.LoadRequests);
            Assert.False(r.Play.Host.LogSink.Contains("Orbalt Ads Rewarded Ad Completed"));
        }
    }

    [Fact]
    public void After_network_0s_first_rewarded_load_fails_readiness_follows_network_1_alone()
    {
        using var r = new Run(n0 => n0.Fill = 0, n1 => n1.Fill = 1);
        Assert.True(r.PumpUntil(() => r.Ads.rewardAdsReady));
        Assert.True(r.Facade.CheckVideoReadyShow());
        // Changed only after the first rewarded video has loaded. That video can still be shown,
        // but the load that follows it finds nothing.
        r.Play.Host.Engine.Services.AdNetwork1.Settings.Fill = 0;
        r.GameOver();
        r.Play.Game.ShowVideo();
        r.Watch();
        // The reload after the completed show fails: nothing is ready any more, and network 0 never asks again.
        Assert.True(r.PumpUntil(() => !r.Ads.rewardAdsReady));
        Assert.False(r.Facade.CheckVideoReadyShow());
        Assert.Null(r.Ads._rewardedAd);
    }

    [Fact]
    public void With_no_video_ready_the_player_is_told_and_a_request_made_anyway_stays_open()
    {
        using var r = new Run(n0 => n0.Fill = 0, n1 => n1.Fill = 0);
        Assert.True(r.PumpUntil(() => r.Play.Host.LogSink.Contains("Error loading Ad Unit rewardedVideo")));
        r.GameOver();
        r.Play.Game.ShowVideo();
        Assert.Equal("Video is not ready now. Please try again later!",
            r.Facade.toastTemp!.GetComponent<ToastText>()!.textContent!.Text);
        // Goes straight to the facade, past the readiness check that made the game show the toast.
        // No ad appears, and type 0 records a request that nothing has answered.
        r.Facade.ShowVideoReward(0);
        Assert.Null(r.Screens.Showing);
        Assert.Equal((0, false), (r.Facade.type, r.Facade.GotReward));
    }

    [Fact]
    public void A_completed_rewarded_video_after_an_interstitial_video_in_between_delivers_nothing()
    {
        using var r = new Run(n0 => n0.Fill = 0);
        Assert.True(r.PumpUntil(() => r.Ads.rewardAdsReady && r.Ads.fullAdsReady));
        r.GameOver();
        // Asks the facade directly, so the game's own readiness check plays no part.
        r.Facade.ShowVideoReward(0);
        Assert.Equal(AdKind.RewardedVideo, r.Screens.Showing?.Kind);
        // A "video" shown before the rewarded one closes sets the last placement shown back to "video".
        r.Ads.typeOrbaltVideo = 0;
        r.Watch();
        Assert.True(r.PumpUntil(() => r.Play.Host.LogSink.Contains("Orbalt Ads Rewarded Ad Completed")));
        r.Play.Host.Step();
        // The network reported the video as completed, yet the reward depends on the last
        // placement shown. That is now "video", so nothing is delivered and type stays 0.
        Assert.Equal((false, 0), (r.Facade.GotReward, r.Facade.type));
    }
}
