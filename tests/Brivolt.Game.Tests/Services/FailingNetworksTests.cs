using System.Numerics;
using Brivolt.Game.Services;
using Brivolt.Game.Services.Screens;
using Brivolt.Game.Tests.Play;
using Brivolt.Platform.Services.Ads;

namespace Brivolt.Game.Tests.Services;

/// <summary>Both ad networks failing every load and every show: the game plays on as if they were not there.</summary>
public sealed class FailingNetworksTests : IDisposable
{
    private static void Failing(SimulatedNetworkSettings n) => (n.Fill, n.ShowFailure) = (0, 1);

    private readonly PlayFixture _f;
    private readonly PluginService _facade;

    public FailingNetworksTests()
    {
        ServicesFixture.Reset();
        _f = new PlayFixture(services: ServicesFixture.Quick(Failing, Failing)).Started();
        _facade = _f.Host.Engine.CreateObject("PluginService").AddComponent<PluginService>();
        _facade.toast = new ServicesFixture.ToastTemplate();
        _f.Host.Step();
    }

    public void Dispose()
    {
        _f.Dispose();
        ServicesFixture.Reset();
    }

    private AdScreens Screens => AdScreens.For(_f.Host.Engine);

    private void AssertNothingBroke()
    {
        Assert.Null(Screens.Showing);
        Assert.DoesNotContain(_f.Host.LogSink.Entries, e => e.Message.Contains(" threw ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_whole_endless_cycle_plays_to_its_end()
    {
        var g = _f.Game;
        // The fixture's trap bars level 6 from side to side; this run is about the ads, not that trap.
        g.levels!.Find("6/Trap")!.SetActive(false);
        for (var level = 1; level <= 10; level++)
        {
            Assert.Equal(level, g.level);
            if (level == 4)
            {
                // A death on the way pays a life and shows nothing.
                var lives = g.lives;
                _f.TapAndWait(new Vector3(3, -3, 0), 2.5);
                Assert.False(g.isGameOver);
                Assert.Equal((level, lives - 1), (g.level, g.lives));
            }
            // Level 9's finish scrolls in with its map; the piece is put on it rather than steered there.
            if (level == 9)
            {
                _f.Player.Finish();
                _f.Host.StepSeconds(2.3);
            }
            else
                _f.Finish();
            Assert.True(g.isLevelComplete, $"level {level}");
            g.LevelCompleted();
            _f.Host.StepSeconds(0.3);
            AssertNothingBroke();
        }
        Assert.Equal(1, _f.Store.GetInt("FreeModeUnlocked"));
        Assert.True(g.isRate);
        g.GoRate();
        _f.Host.StepSeconds(0.3);
        Assert.True(g.isGameCompleted);
        AssertNothingBroke();
        Assert.True(SpinUntil(() => _f.Host.LogSink.Contains("Banner view failed to load an ad with error : No ad to show.")
            && _f.Host.LogSink.Contains("Error loading Ad Unit video: NoFill - No ad to show.")));
        AssertNothingBroke();
    }

    [Fact]
    public void A_game_over_shows_no_ad_and_the_video_button_says_none_is_ready()
    {
        Assert.True(SpinUntil(() => _f.Host.LogSink.Contains("Error loading Ad Unit rewardedVideo")));
        var g = _f.Game;
        g.lives = 1;
        _f.TapAndWait(new Vector3(3, -3, 0), 1.5);
        Assert.True(g.isGameOver);
        g.ShowVideo();
        Assert.Equal("Video is not ready now. Please try again later!", _facade.toastTemp!.GetComponent<ToastText>()!.textContent!.Text);
        Assert.True(g.isGameOver && g.gameOver!.ActiveSelf);
        AssertNothingBroke();
    }

    private bool SpinUntil(Func<bool> condition) => Pump.Until(_f.Host, condition);
}
