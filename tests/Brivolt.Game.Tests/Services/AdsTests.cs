/*
 * Drives the ad component through the facade against two simulated networks and checks what shows,
 * what is loaded again and when. The networks answer on worker threads, so a test pumps frames
 * until a flag or log entry appears before it acts on it. Network 0 serves the interstitial, and
 * network 1's "video" is the fallback when there is none. Ads are watched, skipped or closed
 * through the screens object, and the networks' request counters tell whether an ad was asked for
 * again.
 */
using System.Numerics;
using Brivolt.Game.Play;
using Brivolt.Game.Services;
using Brivolt.Game.Services.Screens;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Services.Ads;

namespace Brivolt.Game.Tests.Services;

public sealed class AdsTests
{
    /// <summary>
    /// The two actions adjust the settings of network 0 and network 1 before the facade is created.
    /// One frame is then run; loads may still be under way, so callers pump for the ad they need.
    /// The caller disposes the fixture.
    /// </summary>
    private static ServicesFixture Ready(Action<SimulatedNetworkSettings>? n0 = null, Action<SimulatedNetworkSettings>? n1 = null)
    {
        var f = new ServicesFixture(ServicesFixture.Quick(n0, n1));
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// An ad must be on screen, since its length is read from Showing. The extra 0.1 second carries
    /// the clock past the end, so the close counts as a full watch and not a skip.
    /// </summary>
    private static void WatchToTheEnd(ServicesFixture f)
    {
        f.Host.StepSeconds(f.Screens.Showing!.Seconds + 0.1);
        Assert.True(f.Screens.Close());
    }

    [Fact]
    public void Events_of_the_networks_change_the_component_only_on_the_frame_loop()
    {
        using var f = new ServicesFixture(ServicesFixture.Quick());
        // The loads asked for at creation have answered on worker threads; nothing may have reached the component.
        Thread.Sleep(200);
        Assert.Null(f.Ads.interstitial);
        // Pumping runs frames, and only then do the answers that were waiting reach the
        // component's fields.
        Assert.True(f.PumpUntil(() => f.Ads.interstitial is not null && f.Ads._rewardedAd is not null && f.Ads.fullAdsReady && f.Ads.rewardAdsReady));
        Assert.True(f.Host.LogSink.Contains("Orbalt Ads initialization complete."));
        Assert.True(f.Host.LogSink.Contains("Interstitial ad loaded with response : "));
    }

    [Fact]
    public void A_duplicate_facade_starts_both_networks_again_and_asks_for_a_second_set_of_ads()
    {
        using var f = Ready();
        // One facade makes three loads on network 0 and initialises each network once. The copy
        // runs the same creation steps, so the totals double to 6, 2 and 2.
        Assert.Equal((3, 1, 1), (f.Network0.LoadRequests, f.Network0.Initializations, f.Network1.Initializations));
        f.CreateFacade();
        Assert.Equal((6, 2, 2), (f.Network0.LoadRequests, f.Network0.Initializations, f.Network1.Initializations));
        f.Host.Step();
        Assert.Same(f.Facade, PluginService.INSTANCE);
        // The copy's banner went with it: hiding the facade's banner leaves none on screen.
        Assert.True(f.PumpUntil(() => f.Screens.Banner is not null && f.Host.LogSink.Entries.Count(e => e.Message == "Loading banner ad.") == 2));
        // Gives answers still on their way time to arrive and a frame to be handled, so that no
        // late banner appears after the hide below.
        Thread.Sleep(100);
        f.Host.Step();
        f.Facade.unShowBanner();
        Assert.Null(f.Screens.Banner);
        f.Facade.ShowBanner();
        Assert.Same(f.Ads.bannerView, f.Screens.Banner);
    }

    [Fact]
    public void The_banner_stops_offering_the_free_mode_once_it_is_unlocked()
    {
        using var f = Ready();
        Assert.True(f.PumpUntil(() => f.Screens.Banner is not null));
        // Steps a frame first, so the returned texts are drawn from the store's present values and
        // not from those of the frame before.
        string[] Texts()
        {
            f.Host.Step();
            return [.. f.Host.DrawList.Commands.ToArray().Select(c => c.Resource).OfType<string>()];
        }
        Assert.Contains(AdScreens.BannerLine, Texts());
        f.Engine.Store.SetInt(StaticStrings.FREEMODEUNLOCKED, 1);
        var unlocked = Texts();
        Assert.Contains(AdScreens.BannerLineUnlocked, unlocked);
        Assert.DoesNotContain(AdScreens.BannerLine, unlocked);
    }

    [Fact]
    public void A_full_screen_ad_takes_all_input_pauses_the_music_and_closes_by_Escape_only_once_its_close_button_is_offered()
    {
        using var f = Ready();
        Assert.True(f.PumpUntil(() => f.Ads.interstitial is not null));
        var music = f.Engine.CreateObject("Music").AddComponent<Platform.Audio.AudioSource>();
        var sound = f.Engine.CreateObject("Sound").AddComponent<Brivolt.Game.Audio.SoundManager>();
        f.Host.Step();
        sound.aSrc = music;
        music.Clip = new Platform.Audio.AudioClip("loop", new float[44100]);
        music.Loop = true;
        music.Play();
        var clicks = 0;
        var canvas = f.Engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = f.Engine.CreateObject("Button", canvas);
        // The button fills 800 by 1280, so a click at (400, 640) hits its middle. The first click
        // proves that it reacts; without that, a count that stays at 1 under the ad would prove
        // nothing.
        button.MakeRect().Size = new Vector2(800, 1280);
        button.AddComponent<Image>();
        button.AddComponent<PushButton>().OnClick.AddListener(() => clicks++);
        f.Host.Step();
        f.Host.Click(new Vector2(400, 640));
        Assert.Equal(1, clicks);

        f.Facade.ShowInterstitial();
        Assert.Equal(AdKind.Interstitial, f.Screens.Showing?.Kind);
        Assert.False(music.IsPlaying);
        // Escape and a click straight after opening must both be swallowed: the ad stays and the
        // button below is not pressed.
        f.Host.PressBack();
        f.Host.Click(new Vector2(400, 640));
        Assert.NotNull(f.Screens.Showing);
        // After 5.1 seconds the close button is on offer, and the same key press now closes the
        // ad.
        f.Host.StepSeconds(5.1);
        f.Host.PressBack();
        Assert.Null(f.Screens.Showing);
        Assert.True(music.IsPlaying);
        Assert.Equal(1, clicks);
        Assert.True(f.PumpUntil(() => f.Host.LogSink.Contains("Interstitial ad full screen content closed.")));
    }

    [Fact]
    public void Within_the_gap_nothing_shows_not_even_the_fallback_and_after_it_the_next_ad_does()
    {
        using var f = Ready();
        Assert.True(f.PumpUntil(() => f.Ads.interstitial is not null && f.Ads.fullAdsReady));
        f.Facade.ShowInterstitial();
        WatchToTheEnd(f);
        // The closed interstitial is replaced at once, and "video" stands ready: the gap alone refuses them.
        Assert.True(f.PumpUntil(() => f.Ads.interstitial?.CanShowAd() == true));
        // Both ways in are tried, the facade's interstitial and the direct call for network 1's
        // video, because the gap has to hold back each of them.
        f.Facade.ShowInterstitial();
        f.Ads.ShowOrbaltVideo();
        Assert.Null(f.Screens.Showing);
        Assert.True(f.Ads.inDelayTimeShowInterstitial);
        // Stepping 25 seconds outlasts the gap, so the interstitial loaded in the meantime can
        // show.
        f.Host.StepSeconds(25);
        f.Facade.ShowInterstitial();
        Assert.Equal(AdKind.Interstitial, f.Screens.Showing?.Kind);
    }

    [Fact]
    public void With_no_interstitial_and_network_1_not_initialised_a_new_interstitial_and_network_1_are_asked_for_and_nothing_shows()
    {
        // A fill of 0 leaves network 0 without an interstitial, and the failed initialisation
        // rules out network 1's fallback.
        using var f = Ready(n0 => n0.Fill = 0, n1 => n1.InitFails = true);
        Assert.True(f.PumpUntil(() => f.Host.LogSink.Contains("Orbalt Ads Initialization Failed: InitFailed")));
        // Read after the start-up requests are over, so the increase of one in each counter
        // belongs to the show request alone.
        var (loads, inits) = (f.Network0.LoadRequests, f.Network1.Initializations);
        f.Facade.ShowInterstitial();
        Assert.Equal((loads + 1, inits + 1), (f.Network0.LoadRequests, f.Network1.Initializations));
        Assert.Null(f.Screens.Showing);
        // Nothing was shown, so the gap must not begin; otherwise the next request would be held
        // back for no ad.
        Assert.False(f.Ads.inDelayTimeShowInterstitial);
    }

    [Fact]
    public void A_skipped_video_is_not_loaded_again_so_the_next_fallback_fails_to_show()
    {
        // With network 0 serving nothing, ShowInterstitial falls through to network 1's "video".
        using var f = Ready(n0 => n0.Fill = 0);
        Assert.True(f.PumpUntil(() => f.Ads.fullAdsReady));
        f.Facade.ShowInterstitial();
        Assert.Equal(AdKind.Video, f.Screens.Showing?.Kind);
        // Closing is refused until SkipAfterSeconds have passed; from then on it succeeds and
        // counts as a skip, as the video has not run out.
        Assert.False(f.Screens.Close());
        f.Host.StepSeconds(OrbaltAdsNetwork.SkipAfterSeconds + 0.1);
        var loads = f.Network1.LoadRequests;
        Assert.True(f.Screens.Close());
        f.Host.StepSeconds(30);
        Assert.Equal(loads, f.Network1.LoadRequests);
        // A skip leaves the ready flag true although the loaded video is used up. The next request
        // therefore gets as far as network 1, which answers NotReady.
        Assert.True(f.Ads.fullAdsReady);
        f.Facade.ShowInterstitial();
        Assert.Null(f.Screens.Showing);
        Assert.True(f.PumpUntil(() => f.Host.LogSink.Contains("Error showing Ad Unit video: NotReady")));
    }

    [Fact]
    public void A_watched_video_is_loaded_again()
    {
        using var f = Ready(n0 => n0.Fill = 0);
        Assert.True(f.PumpUntil(() => f.Ads.fullAdsReady));
        var loads = f.Network1.LoadRequests;
        f.Facade.ShowInterstitial();
        WatchToTheEnd(f);
        // The counter rises when the load is asked for, before its answer. Waiting for IsLoaded as
        // well proves that the new video arrived.
        Assert.True(f.PumpUntil(() => f.Network1.LoadRequests == loads + 1 && f.Network1.IsLoaded(ADSANDROID.VideoPlacement)));
    }
}
