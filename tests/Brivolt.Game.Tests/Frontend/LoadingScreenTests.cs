/*
 * Checks how LoadingScreen covers, loads and uncovers scenes, by stepping a headless host and
 * reading the mask, panel, bar, label and time scale between steps. The constructor registers the
 * shader and two scenes and loads MainMenu, which supplies the LoadingScreen and camera effect
 * that Screen and Effect look up. Most tests first step one second to get past the entry reveal,
 * which otherwise holds game time at zero. Scene data is built on a worker, so the tests that
 * follow a load to its end call WaitForBuilds inside their StepUntil condition.
 */
using Brivolt.Game.Frontend;
using Brivolt.Game.Play;
using Brivolt.Game.UI;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Tests.Frontend;

public sealed class LoadingScreenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LoadingScreenTests()
    {
        Singletons.Reset();
        _host.Engine.Shaders.Register(new Shader(ScreenTransitionImageEffect.ShaderName, "void main() {}"));
        // The order of the names matters: MainMenu becomes build index 0 and PlayGame index 1,
        // which the build index test relies on.
        SceneFixture.RegisterScenes(_host, "MainMenu", "PlayGame");
        _host.Engine.Scenes.LoadNow("MainMenu");
    }

    public void Dispose()
    {
        Singletons.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// Looked up anew on each use, so after a scene change it gives the new scene's screen. Tests
    /// that follow a load keep the old one in a local variable.
    /// </summary>
    private LoadingScreen Screen => LoadingScreen.instance!;

    // Frames here run far faster than real time; a load's worker must not fall behind them.
    private bool WaitForBuilds() => _host.Engine.Scenes.WaitForBuilds(TimeSpan.FromSeconds(10));

    private ScreenTransitionImageEffect Effect => Camera.Main(_host.Engine)!.Object.GetComponent<ScreenTransitionImageEffect>()!;

    [Fact]
    public void Entering_a_scene_uncovers_it_while_game_time_stands_still()
    {
        _host.Step();
        Assert.Equal(0f, _host.Clock.TimeScale);
        Assert.True(Effect.Enabled);
        Assert.Equal(1f, Effect.maskValue, 0.05f);
        // The mask falls from 1 to 0 in about half a second: near 0.5 after 0.25 s and exactly 0
        // after 0.51 s. The time scale is 0 throughout, so the reveal cannot depend on scaled game
        // time.
        _host.StepSeconds(0.25);
        Assert.InRange(Effect.maskValue, 0.4f, 0.6f);
        Assert.Equal(0f, _host.Clock.TimeScale);
        _host.StepSeconds(0.26);
        Assert.Equal(0f, Effect.maskValue);
        _host.StepSeconds(0.03);
        Assert.Equal(1f, _host.Clock.TimeScale);
        Assert.False(Effect.Enabled);
        Assert.False(Screen.isLoading);
    }

    [Fact]
    public void An_effect_the_scene_leaves_off_covers_the_first_frame_that_switches_it_on()
    {
        _host.Engine.Scenes.Register("Covered", e =>
        {
            var roots = SceneFixture.Build(e, "Covered");
            // The effect starts disabled, so the first step has to enable it and draw with it in
            // the same frame, or the new scene would be seen uncovered for a moment.
            roots[0].AddComponent(new ScreenTransitionImageEffect { Enabled = false });
            return roots;
        });
        _host.Engine.Scenes.LoadNow("Covered");

        _host.Step();

        Assert.True(Effect.Enabled);
        // Takes the last copy of the frame image, whose resource must be the effect's own
        // material; being enabled alone would not prove that the frame was drawn through the mask.
        var blit = _host.DrawList.Commands.ToArray().Last(c => c.Op == DrawOp.Blit && ReferenceEquals(c.Extra, RenderImage.Frame));
        Assert.NotNull(blit.Resource);
        Assert.Same(Effect.m_Material, blit.Resource);
    }

    [Fact]
    public void A_delayed_load_shows_the_panel_and_its_bar_and_number_rise_together_from_the_start_of_the_wait()
    {
        _host.StepSeconds(1);
        // The stopped clock and the part-filled bar are leftovers set on purpose, so the checks
        // after OpenLevel prove that it resets both.
        _host.Clock.TimeScale = 0;
        var screen = Screen;
        screen.barProcess!.FillAmount = 0.3f;
        screen.OpenLevel(3f, "PlayGame");
        Assert.True(screen.loadingPanel!.ActiveSelf);
        Assert.True(screen.isLoading);
        Assert.Equal(1f, _host.Clock.TimeScale);
        Assert.Equal((0f, "0%"), (screen.barProcess.FillAmount, screen.percent!.Text));
        // The fixed wait fills nine tenths of both, evenly, in real time.
        var seen = new List<(float Bar, string Label)>();
        // 29 steps of 0.1 s make 2.9 s, just short of the 3 s wait, so MainMenu must still be the
        // active scene after the loop.
        for (var i = 0; i < 29; i++)
        {
            _host.StepSeconds(0.1);
            seen.Add((screen.barProcess.FillAmount, screen.percent.Text));
        }
        // Index 14 is the fifteenth step, 1.5 s into the wait: half of 3 s gives half of 0.9,
        // which is 0.45.
        Assert.Equal(0.45f, seen[14].Bar, 0.02f);
        Assert.All(seen, s => Assert.Equal(LoadingScreen.PercentText(s.Bar, true), s.Label));
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second.Bar > p.First.Bar), "the bar grows every step of the wait");
        Assert.Equal("MainMenu", _host.Engine.Scenes.ActiveSceneName);
        var labels = new List<string>();
        Assert.True(_host.StepUntil(() =>
        {
            WaitForBuilds();
            // The label is recorded before the scene name is tested, so the last entry is the old
            // screen's text at the moment PlayGame became active.
            labels.Add(screen.percent!.Text);
            return _host.Engine.Scenes.ActiveSceneName == "PlayGame";
        }, 5));
        Assert.Equal("100%", labels[^1]);
        var numbers = labels.Select(l => int.Parse(l.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(numbers.Zip(numbers.Skip(1)).All(p => p.Second >= p.First), string.Join(' ', labels));
        // After 2.9 s the bar stands at 2.9 / 3 × 0.9 = 0.87, so a first number below 87 would
        // mean that the real load had restarted the count.
        Assert.True(numbers[0] >= 87, $"the load goes on from where the wait left off, not from {labels[0]}");
        Assert.False(SceneObject.Exists(screen.Object));
        Assert.NotSame(screen, LoadingScreen.instance);
    }

    [Fact]
    public void An_immediate_load_empties_the_bar_and_fills_it()
    {
        // The scene's data is held back until the bar has been seen empty.
        using var gate = new ManualResetEventSlim();
        _host.Engine.Scenes.Register("Gated", e =>
        {
            // The builder blocks here until the gate opens, so the three steps below can only
            // return because the build does not run on the stepping thread.
            gate.Wait();
            return SceneFixture.Build(e, "gated");
        });
        var screen = Screen;
        screen.OpenLevel("Gated");
        _host.Step(3);
        Assert.Equal(0f, screen.barProcess!.FillAmount);
        Assert.Equal("0%", screen.percent!.Text);
        // The gate must open before WaitForBuilds is first called, since that would otherwise wait
        // on a build that cannot finish.
        gate.Set();
        Assert.True(_host.StepUntil(() => WaitForBuilds() && _host.Engine.Scenes.ActiveSceneName == "Gated", 5));
        Assert.Equal(1f, screen.barProcess.FillAmount);
    }

    /// <summary>
    /// Raw progress is divided by 0.9 and capped at 1: 0.45 gives 0.5 and shows 50, while 0.95
    /// would give about 1.06 and shows 100.
    /// </summary>
    [Theory]
    [InlineData(0f, false, "0")]
    [InlineData(0.45f, false, "50")]
    [InlineData(0.45f, true, "50%")]
    [InlineData(0.9f, true, "100%")]
    [InlineData(0.95f, false, "100")]
    public void The_label_shows_raw_progress_over_0_9(float raw, bool withPercent, string shown) =>
        Assert.Equal(shown, LoadingScreen.PercentText(LoadingScreen.Normalised(raw), withPercent));

    /// <summary>
    /// 12.5 goes down to 12 and 37.5 up to 38, while 12.6 is no tie and rounds to 13. The fractions
    /// 0.125 and 0.375 are exact in binary, so both are true ties.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12")]
    [InlineData(0.375f, "38")]
    [InlineData(0.126f, "13")]
    public void Halves_go_to_the_even_neighbour(float progress, string shown) =>
        Assert.Equal(shown, LoadingScreen.PercentText(progress, false));

    [Fact]
    public void Two_delayed_loads_asked_in_one_frame_both_happen_and_the_later_remains()
    {
        SceneFixture.RegisterScenes(_host, "Third");
        var screen = Screen;
        screen.OpenLevel(3f, "PlayGame");
        screen.OpenLevel(3f, "Third");
        var seen = new List<string?>();
        Assert.True(_host.StepUntil(() =>
        {
            WaitForBuilds();
            var name = _host.Engine.Scenes.ActiveSceneName;
            // A name is added only when it differs from the last one, so the list holds the
            // sequence of scenes and not one entry per step.
            if (seen.Count == 0 || seen[^1] != name)
                seen.Add(name);
            return name == "Third";
        }, 8));
        Assert.Equal(["MainMenu", "PlayGame", "Third"], seen);
    }

    [Fact]
    public void FadeLevel_refreshes_the_level_display_once_at_its_midpoint()
    {
        _host.StepSeconds(1);
        var counter = _host.Engine.CreateObject("Clicks").AddComponent<Platform.Interface.TextLabel>();
        var level = new GameManager { clickedText = counter };
        _host.Engine.CreateObject("GameManager").AddComponent(level);
        level.clicked = 7;
        Screen.FadeLevel();
        Assert.True(Effect.Enabled);
        // The midpoint lies between 0.7 s and 0.8 s: the label is still empty at the first reading
        // and shows 7 at the second, while the mask is almost fully closed.
        _host.StepSeconds(0.7);
        Assert.Equal("", counter.Text);
        _host.StepSeconds(0.1);
        Assert.Equal("7", counter.Text);
        Assert.True(Effect.maskValue > 0.9f);
        // Changing the count after the midpoint exposes a second refresh: the label must still
        // read 7 when the fade has ended.
        level.clicked = 8;
        _host.StepSeconds(0.8);
        Assert.Equal("7", counter.Text);
        Assert.False(Effect.Enabled);
    }

    [Fact]
    public void FadeIn_fades_the_overlay_to_opaque_then_shows_the_loading_panel_and_loads_at_once()
    {
        _host.StepSeconds(1);
        var fade = _host.Engine.CreateObject("Fade", _host.Engine.FindObject("/Canvas"));
        fade.MakeRect();
        fade.SetActive(false);
        var screen = Screen;
        screen.fadePanel = fade;
        screen.FadeIn("PlayGame");
        Assert.Equal((0f, true, 0f), (_host.Clock.TimeScale, fade.ActiveSelf, fade.Rect!.Alpha));
        // The overlay takes about half a second, so its alpha is near 0.5 now, and after 0.51 s in
        // total the loading panel has replaced it. The time scale was set to 0 at the start, so
        // the fade does not run on game time.
        _host.StepSeconds(0.25);
        Assert.InRange(fade.Rect.Alpha, 0.4f, 0.6f);
        Assert.False(screen.loadingPanel!.ActiveSelf);
        _host.StepSeconds(0.26);
        Assert.False(fade.ActiveSelf);
        Assert.True(screen.loadingPanel.ActiveSelf);
        Assert.Equal(1f, _host.Clock.TimeScale);
        Assert.True(_host.StepUntil(() => WaitForBuilds() && _host.Engine.Scenes.ActiveSceneName == "PlayGame", 5));
        // This load drives the bar as well as the label.
        Assert.Equal(1f, screen.barProcess!.FillAmount);
    }

    [Theory]
    [InlineData("delayed")]
    [InlineData("immediate")]
    [InlineData("fade")]
    public void A_load_that_fails_gives_the_player_back_the_scene_as_it_was(string how)
    {
        _host.StepSeconds(1);
        var screen = Screen;
        screen.percent!.Text = "";
        // The empty label and the 0.5 time scale are values a load would not leave behind (it
        // writes a percentage and a scale of 1), so finding them again proves that they were
        // restored.
        _host.Clock.TimeScale = 0.5f;
        switch (how)
        {
            case "delayed":
                screen.OpenLevel(3f, "NoSuchScene");
                break;
            case "immediate":
                screen.OpenLevel("NoSuchScene");
                break;
            default:
                screen.FadeIn("NoSuchScene");
                break;
        }
        // Four seconds outlast the 3 s wait of the delayed case, the slowest of the three ways to
        // fail.
        _host.StepSeconds(4);

        Assert.Equal("MainMenu", _host.Engine.Scenes.ActiveSceneName);
        Assert.Same(screen, LoadingScreen.instance);
        Assert.False(screen.loadingPanel!.ActiveSelf);
        Assert.False(screen.isLoading);
        Assert.Equal("", screen.percent.Text);
        Assert.Equal(0.5f, _host.Clock.TimeScale);
        Assert.True(_host.LogSink.Contains("Scene 'NoSuchScene' was not loaded: there is no scene called 'NoSuchScene'", LogLevel.Error));

        // Still usable: the next load goes through.
        screen.OpenLevel("PlayGame");
        Assert.True(_host.StepUntil(() => WaitForBuilds() && _host.Engine.Scenes.ActiveSceneName == "PlayGame", 5));
    }

    [Fact]
    public void A_second_loading_screen_in_the_scene_removes_itself()
    {
        var first = Screen;
        var copy = _host.Engine.CreateObject("Copy").AddComponent<LoadingScreen>();
        _host.Step();
        Assert.Same(first, LoadingScreen.instance);
        Assert.False(SceneObject.Exists(copy.Object));
    }

    [Fact]
    public void The_scene_name_of_a_build_index_is_the_bare_file_name() =>
        Assert.Equal(["MainMenu", "PlayGame"], new[] { Screen.GetNameSceneByIndex(0), Screen.GetNameSceneByIndex(1) });

    [Fact]
    public void Masks_come_from_the_resource_folder_when_the_scene_names_none()
    {
        using var host = new HeadlessHost();
        // The constructor's MainMenu has already set the static instance. Without this reset the
        // screen made below would count as a second copy, the kind that removes itself.
        Singletons.Reset();
        var masks = Enumerable.Range(0, 3).Select(i => new Texture($"m{i}", 4, 4)).ToArray();
        for (var i = 0; i < masks.Length; i++)
            host.Engine.Resources.Register($"{LoadingScreen.MaskFolder}/m{i}", masks[i]);
        var screen = host.Engine.CreateObject("Loader").AddComponent<LoadingScreen>();
        Assert.Equal(masks, screen.listTextTures);
        // Any of the three masks is accepted, so the test does not depend on which one was picked.
        Assert.Contains(screen.fadePanel!.GetComponent<ScreenTransitionImageEffect>()!.maskTexture, masks);
    }
}
