using System.Numerics;
using Brivolt.Desktop.Backend;
using Brivolt.Game;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Xunit.Abstractions;

using static Brivolt.Desktop.Tests.WindowTools;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// The ads in the real game: a game over in the game scene, driven by real X clicks and keys, shows the
/// full-screen ad over everything, and a rewarded video watched to its end continues the run once it is closed,
/// with the lives read back from the save file.
/// </summary>
[Collection(AdWindowTests.Alone)]
public sealed class AdWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Runs by itself, after the tests that run side by side: its clicks and the others' timed taps would
    /// otherwise compete for the machine.
    /// </summary>
    public const string Alone = "Ad window, alone";

    private const string Size = "500x800";
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-ads-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void A_game_over_shows_the_full_screen_ad_and_a_rewarded_video_watched_to_its_end_continues_the_run()
    {
        XSession.SkipUnlessReady();
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // An endless run on level 1 with its last life.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "ints": { "CurrentLevel_0": 1, "CurrentLIVE_0": 1 }, "floats": {} }""");
        var environment = new Dictionary<string, string>
        {
            ["BRIVOLT_Ads__AdSeconds"] = "3",
            ["BRIVOLT_Ads__Network0__LatencySeconds"] = "0.05",
            ["BRIVOLT_Ads__Network1__LatencySeconds"] = "0.05",
            ["BRIVOLT_TimeService__Host"] = "",
        };
        using var x = XSession.Start(_folder);
        var shot = Path.Combine(_folder, "start.png");
        using var game = new GameProcess(x, data,
            ["--scene", "PlayGame", "--size", Size, "--mute", "--screenshot-after", "90", "--screenshot-path", shot], environment);
        game.WaitFor(() => File.Exists(shot) && Logged(game, "Rewarded ad loaded with response") && Logged(game, "Interstitial ad loaded with response"),
            "the game scene with its ads loaded");
        var window = x.XDo("search", "--sync", "--name", "^Brivolt$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var box = Letterbox.Fit(500, 800);

        // Taps off the track until the piece dies: its last life, so the game over opens with its full-screen ad.
        Vector2[] offTrack = [new(40, 1000), new(760, 1000), new(40, 400), new(760, 400), new(400, 1100)];
        for (var i = 0; i < 12 && !Logged(game, "Interstitial ad full screen content opened."); i++)
        {
            Click(x, window, box, offTrack[i % offTrack.Length]);
            Thread.Sleep(1500);
        }
        game.WaitFor(() => Logged(game, "Interstitial ad full screen content opened."), "the game over's full-screen ad");
        var adShot = Screenshot(x, game, "brivolt-ad-window.png");
        CheckFullScreenAd(adShot, box);

        // Its close button comes with the end of the countdown; Escape then closes it.
        WaitForCountdownEnd(game, 1);
        x.XDo("key", "Escape");
        game.WaitFor(() => Logged(game, "Interstitial ad full screen content closed."), "the ad closed by Escape");

        Click(x, window, box, VideoButton());
        game.WaitFor(() => Logged(game, "Rewarded ad full screen content opened."), "the rewarded video");
        // Watched to its end: the reward is earned and the close button offered. The video still covers the
        // level, so the run stays at its game over, saved with no life, until the video is closed.
        WaitForCountdownEnd(game, 2);
        Thread.Sleep(1500);
        Assert.Equal(0, Lives(data));
        Screenshot(x, game, "brivolt-rewarded-window.png");
        x.XDo("key", "Escape");
        game.WaitFor(() => Logged(game, "Rewarded ad full screen content closed."), "the rewarded video closed");
        // Two lives for the video, one paid by the restart that follows: the run goes on with one.
        game.WaitFor(() => Lives(data) == 1 && !Logged(game, "no game over was open"), "the continued run in prefs.json", 20);
        Assert.Equal(0, game.Stop(GameProcess.SigTerm));
        Assert.Equal(1, Lives(data));
        Assert.DoesNotContain(game.LogLines(), l => l.Contains(" error ") && !l.Contains("Banner"));
        output.WriteLine(string.Join('\n', game.LogLines().Where(l => l.Contains(" ad ") || l.Contains("Orbalt"))));
    }

    private static int? Lives(string data) => WindowTools.SavedInt(Path.Combine(data, "prefs.json"), "CurrentLIVE_0");

    private static void WaitForCountdownEnd(GameProcess game, int ads) =>
        game.WaitFor(() => game.LogLines().Count(l => l.Contains("countdown has ended", StringComparison.Ordinal)) >= ads,
            $"the end of ad {ads}'s countdown", 20);

    /// <summary>Where the game-over dialog's video button sits in the design picture, from the shipped scene.</summary>
    private static Vector2 VideoButton()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Engine, GameStartup.ContentDirectory);
        host.Engine.Scenes.LoadNow("PlayGame");
        host.Step();
        var panel = host.Engine.FindObject("/Frame/Canvas/GameOver")!;
        panel.SetActive(true);
        panel.LocalScale = Vector3.One;
        var button = panel.Find("Video")!.Rect!.CanvasRect;
        return new Vector2(button.X + button.Z / 2, button.Y + button.W / 2);
    }

    private string Screenshot(XSession x, GameProcess game, string keptAs)
    {
        var path = WindowTools.Screenshot(x, game);
        var kept = Path.Combine(Path.GetTempPath(), keptAs);
        File.Copy(path, kept, overwrite: true);
        output.WriteLine("screenshot: " + kept);
        return path;
    }

    /// <summary>The ad covers the game: its "Ad" tag, its light action button and its navy-to-violet picture.</summary>
    private static void CheckFullScreenAd(string path, Letterbox box)
    {
        // The action button's light face (off-white), between its label's letters.
        Near(path, box.DesignToWindow(new Vector2(215, 202)), (244, 239, 230), "the ad's action button", 6);
        // The "Ad" tag's corner.
        Near(path, box.DesignToWindow(new Vector2(46, 1200)), (235, 231, 224), "the ad's tag", 12);
        // The backdrop: violet at the top, navy at the bottom.
        var top = Pixel(path, box.DesignToWindow(new Vector2(700, 1250)));
        var bottom = Pixel(path, box.DesignToWindow(new Vector2(700, 30)));
        Assert.True(top.R > bottom.R && top.B > 80 && bottom.B > 40, $"top {top} bottom {bottom}");
    }

}

[CollectionDefinition(AdWindowTests.Alone, DisableParallelization = true)]
public sealed class AdWindowAlone;
