/*
 * Drives the switches of the settings screen through a headless engine and checks three results of
 * each press: the sprite shown, the value in the store or sound manager, and the effect on the
 * running game. A test usually fills the store, creates the sound manager and then the switch, and
 * steps the host once so the switch's first frame picks up the saved state, before calling
 * ChangeStatus directly. Most tests share the host made for that test instance, while the muted
 * run and the game scene bring their own.
 */
using Brivolt.Game.Audio;
using Brivolt.Game.Play;
using Brivolt.Game.Tests.Play;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Services;

namespace Brivolt.Game.Tests.Audio;

public sealed class OnOffButtonTests : IDisposable
{
    /// <summary>
    /// Shown tells the states apart by comparing an image's sprite with these two, so a switch
    /// under test must be given exactly this pair.
    /// </summary>
    private static readonly Sprite On = new(new Texture("on", 2, 2));
    private static readonly Sprite Off = new(new Texture("off", 2, 2));
    private readonly HeadlessHost _host = new();
    private readonly AudioClip _click = new("click", new float[4410]);

    public OnOffButtonTests()
    {
        // The test framework makes a new instance for each test case, so this clears the live
        // instances before the case creates its own, and Dispose clears them again.
        Singletons.Reset();
    }

    public void Dispose()
    {
        Singletons.Reset();
        _host.Dispose();
    }

    private SoundManager AddSoundManager()
    {
        var obj = _host.Engine.CreateObject("SoundManager");
        obj.AddComponent<AudioSource>();
        return (SoundManager)obj.AddComponent(new SoundManager { clickSound = _click });
    }

    /// <summary>
    /// The type, image and sprites are set in the initializer, so they are in place before the
    /// component joins the object.
    /// </summary>
    private static OnOffButton Switch(GameEngine engine, TypeOnOff type)
    {
        var obj = engine.CreateObject(type + " switch");
        var image = obj.AddComponent<Image>();
        return (OnOffButton)obj.AddComponent(new OnOffButton { type = type, OnOff = image, onStatus = On, offStatus = Off });
    }

    /// <summary>
    /// Gives "none" for a null or foreign sprite, which lets a test see that a switch left its
    /// picture alone.
    /// </summary>
    private static string Shown(OnOffButton s) => s.OnOff!.Sprite == On ? "on" : s.OnOff.Sprite == Off ? "off" : "none";

    /// <summary>
    /// Counts the click players alive at this moment: active children of the manager's object named
    /// after the clip plus the suffix, without those already being destroyed.
    /// </summary>
    private int Clicks(SoundManager sound) => sound.Object.Children.Count(c => c.Name == _click.Name + SoundManager.PlayerSuffix && c.ActiveSelf && !c.IsDestroying);

    private bool Inhibited => _host.Engine.Services.ScreenSaver.Inhibited;

    [Fact]
    public void On_a_fresh_store_music_sound_vibration_and_the_automatic_pause_show_on_while_wake_up_and_the_control_scheme_show_off()
    {
        AddSoundManager();
        // The expected list below follows the enum's numeric order, so adding or reordering a kind
        // changes it.
        var switches = Enum.GetValues<TypeOnOff>().Select(t => Switch(_host.Engine, t)).ToList();
        _host.Step();
        Assert.Equal(["on", "on", "off", "on", "off", "on"], switches.Select(Shown));
        Assert.False(Inhibited);
        // The controller reads the same missing key as the one-tap scheme: the switch shows the scheme in play.
        Assert.False(_host.Engine.Store.HasKey(StaticStrings.CONTROL));
    }

    [Fact]
    public void In_a_run_without_sound_the_music_and_sound_switches_say_off_and_why_and_a_press_keeps_the_saved_choice()
    {
        // SoundOff carries the reason that the labels must repeat in brackets; this host replaces
        // the shared one for the whole test.
        using var host = new HeadlessHost(new HeadlessOptions { Services = new PlatformServices { SoundOff = "--mute" } });
        var obj = host.Engine.CreateObject("SoundManager");
        obj.AddComponent<AudioSource>();
        var sound = (SoundManager)obj.AddComponent(new SoundManager { clickSound = _click });
        var switches = new[] { TypeOnOff.Music, TypeOnOff.Sound, TypeOnOff.Vibration }.Select(t =>
        {
            // Each switch gets a child label holding its plain name, so the test can see the
            // reason added for Music and Sound while Vibration stays as it was.
            var s = Switch(host.Engine, t);
            var label = host.Engine.CreateObject("Label", s.Object).AddComponent<TextLabel>();
            label.Text = t.ToString();
            return s;
        }).ToList();
        host.Step();
        Assert.Equal(["off", "off", "on"], switches.Select(Shown));
        Assert.Equal(["Music: off (--mute)", "Sound: off (--mute)", "Vibration"],
            switches.Select(s => s.Object.FindChild("Label")!.GetComponent<TextLabel>()!.Text));
        switches[0].ChangeStatus();
        switches[1].ChangeStatus();
        // Checking the status again after a press must not add the reason to the label a second
        // time.
        switches[0].CheckStatus();
        host.Step();
        // Both volumes are still 1 although the switches show off: the forced silence is only
        // displayed, not written over the player's choice.
        Assert.Equal((1f, 1f), (sound.volumeMusic, sound.volumeSound));
        Assert.Equal(["off", "off"], switches.Take(2).Select(Shown));
        Assert.Equal("Music: off (--mute)", switches[0].Object.FindChild("Label")!.GetComponent<TextLabel>()!.Text);
    }

    /// <summary>
    /// With no stored value, Vibration and AutoPause count as on, so the first press saves 0;
    /// WakeUp and control count as off, so it saves 1. The pictures array is one longer than the
    /// saved one because it includes the starting picture.
    /// </summary>
    public static TheoryData<TypeOnOff, int?, string[], int[]> Presses => new()
    {
        // kind, stored state before (null: none), picture at start and after each press, stored after each press
        { TypeOnOff.WakeUp, null, ["off", "on", "off"], [1, 0] },
        { TypeOnOff.Vibration, null, ["on", "off", "on"], [0, 1] },
        { TypeOnOff.control, null, ["off", "on", "off"], [1, 0] },
        { TypeOnOff.control, 1, ["on", "off", "on"], [0, 1] },
        { TypeOnOff.AutoPause, null, ["on", "off", "on"], [0, 1] },
        // A stored state that is neither 0 nor 1 shows off, and the first press leaves it off.
        { TypeOnOff.Vibration, 5, ["off", "off", "on"], [0, 1] },
        { TypeOnOff.WakeUp, 2, ["off", "off", "on"], [0, 1] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_flips_shows_and_saves_the_state_with_a_click(TypeOnOff type, int? stored, string[] pictures, int[] saved)
    {
        var sound = AddSoundManager();
        // The last arm stands for control; Music and Sound would also land there, so they must not
        // be added to Presses.
        var key = type switch
        {
            TypeOnOff.WakeUp => StaticStrings.WAKEUP,
            TypeOnOff.Vibration => StaticStrings.VIBRATION,
            TypeOnOff.AutoPause => StaticStrings.AUTOPAUSE,
            _ => StaticStrings.CONTROL,
        };
        // The value has to be stored before the first step; null leaves the key missing to
        // exercise the default.
        if (stored is { } value)
            _host.Engine.Store.SetInt(key, value);
        var s = Switch(_host.Engine, type);
        _host.Step();
        var shown = new List<string> { Shown(s) };
        var store = new List<int>();
        var clicks = 0;
        for (var i = 0; i < saved.Length; i++)
        {
            // Counted right before and after the press with no step between, so players that
            // finish during a step cannot distort the difference.
            var before = Clicks(sound);
            s.ChangeStatus();
            clicks += Clicks(sound) - before;
            shown.Add(Shown(s));
            // The fallback of -1 tells a key that was never written from a saved 0.
            store.Add(_host.Engine.Store.GetInt(key, -1));
            if (type == TypeOnOff.WakeUp)
                Assert.Equal(store[^1] == 1, Inhibited);
            _host.Step();
        }
        Assert.Equal(pictures, shown);
        Assert.Equal(saved, store);
        Assert.Equal(saved.Length, clicks);
    }

    [Fact]
    public void The_music_switch_follows_the_sound_managers_volume_one_zero_half()
    {
        var sound = AddSoundManager();
        var music = Switch(_host.Engine, TypeOnOff.Music);
        var effects = Switch(_host.Engine, TypeOnOff.Sound);
        _host.Step();
        // Two presses take the volume from 1 to 0 and then to 0.5, not back to 1; the switch shows
        // on at 0.5.
        music.ChangeStatus();
        Assert.Equal(("off", 0f), (Shown(music), sound.volumeMusic));
        music.ChangeStatus();
        Assert.Equal(("on", 0.5f), (Shown(music), sound.volumeMusic));
        effects.ChangeStatus();
        Assert.Equal(("off", 0f), (Shown(effects), sound.volumeSound));
        Assert.Equal(0f, _host.Engine.Store.GetFloat(StaticStrings.SOUND, -1f));
    }

    [Fact]
    public void A_stored_wake_up_inhibits_the_screen_saver_from_the_switchs_first_frame()
    {
        _host.Engine.Store.SetInt(StaticStrings.WAKEUP, 1);
        var s = Switch(_host.Engine, TypeOnOff.WakeUp);
        // Creating the switch is not enough; the stored choice takes effect in the step that
        // follows.
        Assert.False(Inhibited);
        _host.Step();
        Assert.True(Inhibited);
        Assert.Equal("on", Shown(s));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_saved_wake_up_holds_the_screen_saver_off_from_start_up_before_any_switch_is_shown(int saved, bool inhibited)
    {
        _host.Engine.Store.SetInt(StaticStrings.WAKEUP, saved);
        // No switch is created and no frame runs, so registration alone must apply the saved
        // choice.
        GameSetup.Register(_host.Engine);
        Assert.Equal(inhibited, Inhibited);
    }

    [Fact]
    public void Without_a_sound_manager_the_sound_switches_keep_their_picture_and_a_press_only_warns()
    {
        var music = Switch(_host.Engine, TypeOnOff.Music);
        // Cleared so that "none" at the end proves that neither the first frame nor the press set
        // a sprite.
        music.OnOff!.Sprite = null;
        var vibration = Switch(_host.Engine, TypeOnOff.Vibration);
        _host.Step();
        music.ChangeStatus();
        vibration.ChangeStatus();
        Assert.Equal(("none", "off"), (Shown(music), Shown(vibration)));
        Assert.True(_host.LogSink.Contains("there is no sound manager", LogLevel.Warning));
        // Vibration starts on, so its press saves 0 even though no manager exists to play the
        // click.
        Assert.Equal(0, _host.Engine.Store.GetInt(StaticStrings.VIBRATION, -1));
    }

    [Fact]
    public void In_the_game_scene_the_switches_change_the_running_controller_and_show_the_control_guide_again()
    {
        using var play = new PlayFixture().Started();
        var engine = play.Host.Engine;
        var vibration = Switch(engine, TypeOnOff.Vibration);
        var control = Switch(engine, TypeOnOff.control);
        play.Host.Step();
        // After these simulated seconds the guide is hidden, so finding it active later shows that
        // the control press brought it back.
        play.Host.StepSeconds(10.5);
        Assert.False(play.Game.helpControl!.ActiveSelf);

        vibration.ChangeStatus();
        control.ChangeStatus();
        Assert.False(play.Game.canVibration);
        Assert.True(play.Game.controlMark);
        Assert.True(play.Game.helpControl.ActiveSelf);
        Assert.Equal(GameManager.GuideTwoTap, play.LabelOf(play.Game.helpControl, "Text"));
        // Pressed while the guide is still up, so its text must change in place from two-tap to
        // one-tap.
        control.ChangeStatus();
        Assert.False(play.Game.controlMark);
        Assert.Equal(GameManager.GuideOneTap, play.LabelOf(play.Game.helpControl, "Text"));
    }
}
