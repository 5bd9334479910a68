/*
 * Drives Help.ShowHelp on a headless engine and checks what each press does to the two pages, the
 * time scale, the control zone and the ad banner. Build wires a bare help button with its pages,
 * and a test adds a GameManager only when it needs one. The keyboard test instead loads a whole
 * game run with its own host and turns the pages by key presses. Dispose resets the static
 * singletons, so nothing a test linked there reaches the next one.
 */
using Brivolt.Game.Frontend;
using Brivolt.Game.Play;
using Brivolt.Game.Services;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;

namespace Brivolt.Game.Tests.Frontend;

public sealed class HelpTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        Singletons.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// Both pages start inactive, because the first press is expected to open page one. No
    /// GameManager is made here, so a caller that adds none tests the case without a level
    /// controller.
    /// </summary>
    private (Help Help, SceneObject Page1, SceneObject Page2) Build()
    {
        var page1 = _host.Engine.CreateObject("help1");
        var page2 = _host.Engine.CreateObject("help2");
        page1.SetActive(false);
        page2.SetActive(false);
        var help = _host.Engine.CreateObject("HelpButton").AddComponent<Help>();
        help.help1 = page1;
        help.help2 = page2;
        return (help, page1, page2);
    }

    [Fact]
    public void In_the_game_scene_the_pages_freeze_play_and_the_third_press_gives_it_back()
    {
        var (help, page1, page2) = Build();
        var zone = _host.Engine.CreateObject("controlZone");
        _host.Engine.CreateObject("GameManager").AddComponent(new GameManager { controlZone = zone });
        var ads = _host.Engine.CreateObject("PluginService").AddComponent<PluginService>().GetComponent<ADSANDROID>()!;
        // The banner is shown first, so that its hiding on the first press and its return on the
        // third can both be observed.
        ads.ShowBanner();
        Assert.True(ads.bannerView!.Visible);

        var seen = new List<(bool, bool, float, bool, bool)>();
        // Three presses make one full cycle (page one, page two, closed), and the fourth shows
        // that the cycle starts over and freezes play again.
        for (var press = 0; press < 4; press++)
        {
            help.ShowHelp();
            seen.Add((page1.ActiveSelf, page2.ActiveSelf, _host.Clock.TimeScale, zone.ActiveSelf, ads.bannerView.Visible));
        }
        Assert.Equal([(true, false, 0f, false, false), (false, true, 0f, false, false), (false, false, 1f, true, true),
            (true, false, 0f, false, false)], seen);
    }

    [Fact]
    public void The_keys_turn_the_game_scenes_pages_through_their_own_buttons()
    {
        using var run = new Tests.Play.GameRun().Load();
        Assert.True(run.WaitForScene(GameSetup.PlayGame));
        var engine = run.Host.Engine;
        engine.FindFirst<Help>()!.ShowHelp();
        run.Host.StepSeconds(0.3);
        foreach (var page in new[] { "Page1", "Page2" })
        {
            // Tab goes straight to the page's button: the page itself, turned by a click anywhere, is passed over.
            run.Host.PressKey(Platform.Input.Key.Next);
            Assert.Equal("/Frame/Canvas/HelpPages/" + page + "/Panel/Turn", engine.Interface.Selected?.Object.Path);
            run.Host.PressKey(Platform.Input.Key.Submit);
            run.Host.StepSeconds(0.3);
        }
        Assert.False(engine.FindObject("/Frame/Canvas/HelpPages/Page2")!.ActiveSelf);
    }

    [Fact]
    public void Without_a_level_controller_the_pages_turn_and_time_is_left_alone()
    {
        var (help, page1, _) = Build();
        // 0.5 differs from both the frozen 0 and the normal 1, so any write to the time scale
        // would show.
        _host.Clock.TimeScale = 0.5f;
        help.ShowHelp();
        Assert.True(page1.ActiveSelf);
        help.ShowHelp();
        help.ShowHelp();
        Assert.Equal(0.5f, _host.Clock.TimeScale);
        Assert.Equal(3, help.i);
    }

    [Fact]
    public void A_link_to_a_destroyed_controller_is_skipped()
    {
        var (help, _, _) = Build();
        var gone = _host.Engine.CreateObject("GameManager").AddComponent<GameManager>();
        _host.Engine.Destroy(gone.Object);
        _host.Step();
        help.ShowHelp();
        Assert.Equal(1f, _host.Clock.TimeScale);
    }
}
