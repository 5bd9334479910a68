/*
 * Exercises MainMenu through the MenuFixture, checking its pictures, dialogs, Back handling and
 * the saved values that starting a game changes. Each test fills the preferences store through the
 * Menu helper, calls the menu's methods directly or presses Back, then steps the host until the
 * animations have ended. Keys ending in _0 belong to endless mode and those ending in _1 to free
 * mode. The selected mode is static, so the singletons are reset both before and after each test.
 */
using System.Numerics;
using Brivolt.Game.Audio;
using Brivolt.Game.Frontend;
using Brivolt.Game.Play;
using Brivolt.Platform;
using Brivolt.Platform.Hosting;

namespace Brivolt.Game.Tests.Frontend;

public sealed class MainMenuTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public MainMenuTests() => Reset();

    public void Dispose()
    {
        Reset();
        _host.Dispose();
    }

    private static void Reset()
    {
        Singletons.Reset();
    }

    /// <summary>
    /// The order matters: the store callback runs before any object is made, so the menu finds the
    /// saved values when it starts, and the configure callback changes the finished menu before its
    /// first frame. Start then steps past the entry reveal, so game time is running when a test
    /// gets the fixture.
    /// </summary>
    private MenuFixture Menu(Action<Platform.Storage.PreferencesStore>? store = null, Action<MainMenu>? configure = null)
    {
        var menu = new MenuFixture(_host, e => store?.Invoke(e.Store));
        configure?.Invoke(menu.Menu);
        menu.Start();
        return menu;
    }

    [Theory]
    [InlineData(0, "lock")]
    [InlineData(1, "free")]
    public void The_menu_starts_with_the_free_buttons_picture_the_record_the_music_and_a_background(int unlocked, string picture)
    {
        var m = Menu(s =>
        {
            s.SetInt(StaticStrings.FREEMODEUNLOCKED, unlocked);
            // The record is stored only in the unlocked case, so the locked case also covers a
            // missing record, which must read 0.
            if (unlocked == 1)
                s.SetInt(StaticStrings.TOTALHIGHSCORE, 4210);
        });
        Assert.Equal(picture, m.FreeImage.Sprite!.Texture.Name);
        Assert.Equal(unlocked == 1 ? "4210" : "0", m.Record.Text);
        Assert.Same(m.Theme, m.Sound.aSrc!.Clip);
        Assert.True(m.Sound.aSrc.IsPlaying);
        // The first picture goes to the back image and stands at once: the entry reveal holds game time, and
        // the front image has no picture to show meanwhile.
        Assert.Contains(m.Background.Texture, m.Pictures);
        Assert.Null(m.Foreground.Texture);
        Assert.Equal((Color.White, Color.Clear), (m.Background.Color, m.Foreground.Color));
        _host.StepSeconds(1);
        Assert.Equal(new Color(1, 1, 1, 1), m.Background.Color);
        Assert.Equal(new Color(0, 0, 0, 0), m.Foreground.Color);
        // After the first picture the counter is 1, and an odd value sends the next picture to the
        // front image.
        Assert.Equal(1, m.Menu.i);
        Assert.Equal(1f, _host.Clock.TimeScale);
    }

    [Fact]
    public void Every_picture_can_be_drawn_and_each_change_fades_in_the_image_whose_turn_it_is()
    {
        var m = Menu();
        var seen = new HashSet<string>();
        // Forty changes give each of the three pictures ample chance to come up, and the set
        // ignores repeats.
        for (var change = 0; change < 40; change++)
        {
            // The receiver is worked out before the change, from the parity of the counter: even
            // means the back image, odd the front one. The two therefore alternate, starting here
            // with the front.
            var receiver = m.Menu.i % 2 == 0 ? m.Background : m.Foreground;
            var other = receiver == m.Background ? m.Foreground : m.Background;
            m.Menu.ChangeBackGround();
            _host.StepSeconds(1.05);
            seen.Add(receiver.Texture!.Name);
            Assert.Equal((1f, 0f), (receiver.Color.A, other.Color.A));
        }
        Assert.Equal(["bg1", "bg2", "bg3"], seen.Order());
    }

    [Fact]
    public void A_single_picture_is_the_one_shown()
    {
        var m = Menu(configure: menu => menu.bgs = [menu.bgs[2]]);
        Assert.Same(m.Pictures[2], m.Background.Texture);
    }

    [Fact]
    public void Without_a_saved_run_the_endless_button_starts_a_new_run_at_once()
    {
        // Only a life count is stored, without clicks, and that does not count as a saved run. The
        // 1 also differs from the 3 lives of a new run, so the later check proves that the run was
        // reset.
        var m = Menu(s => s.SetInt(StaticStrings.CURRENTLIVE + "_0", 1));
        m.Menu.PlayModeAskEndless();
        Assert.False(m.AskContinue.ActiveSelf);
        Assert.True(m.Menu.isAskContinue);
        Assert.True(m.LoadingPanel.ActiveSelf);
        Assert.Equal(3, _host.Engine.Store.GetInt(StaticStrings.CURRENTLIVE + "_0"));
        // Two clicks: the mode button's and the play's.
        Assert.Equal(2, m.Clicks);
        Assert.True(_host.StepUntil(() => _host.Engine.Scenes.WaitForBuilds(TimeSpan.FromSeconds(10))
            && _host.Engine.Scenes.ActiveSceneName == "PlayGame", 4));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_saved_run_brings_the_question_and_Back_closes_it_through_the_mode_button(bool endless)
    {
        var m = Menu(s =>
        {
            s.SetInt(StaticStrings.FREEMODEUNLOCKED, 1);
            s.SetInt(StaticStrings.CURRENTCLICKS + (endless ? "_0" : "_1"), 7);
        });
        // The opposite mode is selected first, so only the button itself can make the mode check
        // below pass.
        Singletons.EndlessMode = !endless;
        if (endless)
            m.Menu.PlayModeAskEndless();
        else
            m.Menu.PlayModeAskFreeMode();
        Assert.Equal(endless, StaticStrings.ENDLESSMODE);
        Assert.True(m.AskContinue.ActiveSelf && m.Backdrop.Object.ActiveSelf);
        Assert.Equal(Vector3.Zero, m.AskContinue.LocalScale);
        // The panel grows from zero scale to full size in about 0.2 s, so a 0.21 s step reaches
        // the exact end values.
        _host.StepSeconds(0.21);
        Assert.Equal(Vector3.One, m.AskContinue.LocalScale);
        Assert.Equal(new Color(0, 0, 0, 0.65f), m.Backdrop.Color);
        Assert.False(m.LoadingPanel.ActiveSelf);

        _host.PressBack();
        // The flag clears at once, but the panel stays active until its closing animation is over,
        // hence the checks on both sides of the next step.
        Assert.False(m.Menu.isAskContinue);
        Assert.True(m.AskContinue.ActiveSelf);
        _host.StepSeconds(0.21);
        Assert.False(m.AskContinue.ActiveSelf);
        Assert.False(m.Backdrop.Object.ActiveSelf);
        Assert.Equal(Color.Clear, m.Backdrop.Color);
        Assert.Equal(endless, StaticStrings.ENDLESSMODE);
        Assert.False(m.Menu.isAskQuit);
        Assert.Equal(1f, _host.Clock.TimeScale);
    }

    [Fact]
    public void The_locked_free_button_changes_nothing_and_plays_no_sound()
    {
        // A free mode run is saved but the mode is not unlocked, so the question would open if the
        // lock were not respected.
        var m = Menu(s => s.SetInt(StaticStrings.CURRENTCLICKS + "_1", 5));
        m.Menu.PlayModeAskFreeMode();
        _host.StepSeconds(0.3);
        Assert.True(StaticStrings.ENDLESSMODE);
        Assert.False(m.Menu.isAskContinue);
        Assert.False(m.AskContinue.ActiveSelf || m.LoadingPanel.ActiveSelf);
        Assert.Equal(0, m.Clicks);
    }

    [Fact]
    public void Back_closes_help_before_settings_before_the_question_and_last_toggles_the_quit_question()
    {
        var m = Menu(s => s.SetInt(StaticStrings.CURRENTCLICKS + "_0", 3));
        m.Menu.PlayModeAskEndless();
        m.Menu.Settings();
        m.Menu.Help();
        _host.StepSeconds(0.25);
        Assert.Equal(Color.White, m.Help.Color);
        var seen = new List<string>();
        // The first three presses close help, settings and the question in that order; the fourth
        // opens the quit question and the fifth closes it. Each 0.25 s step lets the animation
        // finish before the state is read.
        for (var press = 0; press < 5; press++)
        {
            _host.PressBack();
            _host.StepSeconds(0.25);
            seen.Add($"{m.Menu.isHelp} {m.Menu.isSettings} {m.Menu.isAskContinue} {m.Menu.isAskQuit} help:{m.Help.Object.ActiveSelf} quit:{m.AskQuit.ActiveSelf}");
        }
        Assert.Equal([
            "False True True False help:False quit:False",
            "False False True False help:False quit:False",
            "False False False False help:False quit:False",
            "False False False True help:False quit:True",
            "False False False False help:False quit:False",
        ], seen);
    }

    [Fact]
    public void A_closing_dialog_hides_one_opened_meanwhile()
    {
        var m = Menu();
        m.Menu.QuitAsk();
        _host.StepSeconds(0.25);
        m.Menu.QuitAsk();
        // The second QuitAsk starts a close of about 0.2 s, and Settings opens 0.1 s into it.
        // After another 0.15 s that close has ended and has hidden the settings panel and the
        // shared backdrop too, while isSettings stays true.
        _host.StepSeconds(0.1);
        m.Menu.Settings();
        _host.StepSeconds(0.15);
        Assert.True(m.Menu.isSettings);
        Assert.False(m.Settings.ActiveSelf);
        Assert.False(m.AskQuit.ActiveSelf);
        Assert.False(m.Backdrop.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "_0", 3)]
    [InlineData(false, "_1", 0)]
    public void A_new_game_resets_only_the_selected_modes_run(bool endless, string suffix, int lives)
    {
        var other = endless ? "_1" : "_0";
        string[] run = [StaticStrings.CURRENTLEVEL, StaticStrings.CURRENTCLICKS, StaticStrings.CURRENTLIVE, StaticStrings.TOTALSCORE];
        // TOTALCLICKS carries the selected mode's own suffix: it is a running total that must
        // survive even when that mode's run is reset.
        string[] kept = [StaticStrings.TOTALCLICKS + suffix, StaticStrings.HIGHSCORE, StaticStrings.TOTALHIGHSCORE,
            StaticStrings.SMALLEST, StaticStrings.LEVELPASSED, StaticStrings.FREEMODEUNLOCKED];
        var m = Menu(s =>
        {
            foreach (var key in run)
            {
                // Both modes get 9 under every key, a value that no reset writes, so a changed or
                // untouched key can be told apart.
                s.SetInt(key + suffix, 9);
                s.SetInt(key + other, 9);
            }
            for (var n = 1; n <= 10; n++)
                s.SetInt(StaticStrings.CURRENTSCORE + suffix + "_" + n, 50);
            foreach (var key in kept)
                s.SetInt(key, 9);
        });
        Singletons.EndlessMode = endless;
        var store = _host.Engine.Store;

        // Continuing comes first and must leave the stored 9 alone; only then does the new game
        // reset the same run.
        m.Menu.Play(false);
        Assert.Equal(9, store.GetInt(StaticStrings.CURRENTLEVEL + suffix));
        Assert.True(m.LoadingPanel.ActiveSelf);

        m.Menu.Play(true);
        // A default of -1 tells a stored 0 from a missing key, so lives and total score must
        // really be written and not just deleted. The ten level scores below are read the same
        // way.
        Assert.Equal((1, 0, lives, 0), (store.GetInt(StaticStrings.CURRENTLEVEL + suffix), store.GetInt(StaticStrings.CURRENTCLICKS + suffix),
            store.GetInt(StaticStrings.CURRENTLIVE + suffix, -1), store.GetInt(StaticStrings.TOTALSCORE + suffix, -1)));
        for (var n = 1; n <= 10; n++)
            Assert.Equal(0, store.GetInt(StaticStrings.CURRENTSCORE + suffix + "_" + n, -1));
        Assert.All(run, key => Assert.Equal(9, store.GetInt(key + other)));
        Assert.All(kept, key => Assert.Equal(9, store.GetInt(key)));
    }

    [Fact]
    public void Quit_clicks_and_ends_the_application()
    {
        var m = Menu();
        m.Menu.Quit();
        Assert.True(_host.Engine.QuitRequested);
        Assert.Equal(1, m.Clicks);
    }
}
