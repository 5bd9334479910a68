/*
 * Drives the game's sound manager on a headless host, where sounds advance only as a test steps
 * the host. Each test builds a manager with CreateManager, calls it, steps past or into a clip's
 * length, and then uses Players to see which child objects are sounding. The clips' lengths and
 * the step times are chosen together, so changing one can upset the other. Singletons are reset
 * before and after each test, because the manager is reachable through a static instance that
 * would otherwise carry over.
 */
using Brivolt.Game.Audio;
using Brivolt.Game.Play;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;

namespace Brivolt.Game.Tests.Audio;

public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioClip _click = Clip("click", 0.1f);
    /// <summary>
    /// At 0.2 s it is over after the 0.3 s steps used below, while the 1 s die clip is still
    /// sounding after 0.5 s.
    /// </summary>
    private readonly AudioClip _tap = Clip("tap", 0.2f);
    private readonly AudioClip _die = Clip("die", 1f);
    private readonly AudioClip _music = Clip("theme", 3f);

    public SoundManagerTests() => Singletons.Reset();

    public void Dispose()
    {
        Singletons.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// The samples are all zero, as only the length counts here: 0.1 s gives 4410 of them.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(44100 * seconds)]);

    private SoundManager CreateManager(string name = "Sound")
    {
        var obj = new SceneObject(_host.Engine, name);
        // The source, the manager and its clips are all in place before Attach, so whatever the
        // manager does on creation finds them.
        obj.AddComponent<AudioSource>();
        var manager = new SoundManager { clickSound = _click, tapSound = _tap, dieSound = _die, themeMusic = _music, gameOverSound = Clip("gameover", 1f) };
        obj.AddComponent(manager);
        using (_host.Engine.Batch())
            _host.Engine.Attach(obj);
        return manager;
    }

    /// <summary>
    /// A player that is switched off stays a child of the manager but is not listed here. The list
    /// is a snapshot, so a test can keep it and compare the same objects after they go off.
    /// </summary>
    private static List<SceneObject> Players(SoundManager m, AudioClip clip) =>
        m.Object.Children.Where(c => c.IsAlive && c.ActiveSelf && !c.IsDestroying && c.Name == clip.Name + "_Audio").ToList();

    [Fact]
    public void Volumes_start_at_one_and_the_toggles_alternate_and_save()
    {
        var m = CreateManager();
        Assert.Equal((1f, 1f), (m.volumeMusic, m.volumeSound));
        m.OnOffMusic();
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0f, _host.Engine.Store.GetFloat(StaticStrings.MUSIC, -1));
        m.OnOffMusic();
        // Music comes back at 0.5, not at the 1 it started from.
        Assert.Equal(0.5f, m.volumeMusic);
        Assert.Equal(0.5f, _host.Engine.Store.GetFloat(StaticStrings.MUSIC, -1));

        // The click of a switch plays at the volume from before the switch.
        _host.StepSeconds(0.3);
        m.OnOffSound();
        Assert.Equal(1f, Players(m, _click).Single().GetComponent<AudioSource>()!.Volume);
        // Outlasts the 0.1 s click, so that Single finds the next switch's click alone.
        _host.StepSeconds(0.3);
        m.OnOffSound();
        Assert.Equal(0f, Players(m, _click).Single().GetComponent<AudioSource>()!.Volume);
        Assert.Equal(1f, m.volumeSound);
    }

    [Fact]
    public void Stored_volumes_are_read_at_creation_and_a_second_manager_removes_itself()
    {
        // Has to be stored before the manager exists. Sound gets no stored value, which is why it
        // starts at 1 below.
        _host.Engine.Store.SetFloat(StaticStrings.MUSIC, 0f);
        var first = CreateManager();
        Assert.Equal(0f, first.volumeMusic);
        Assert.Equal(1f, first.volumeSound);
        // Stopped on purpose, so that the 1 read next can only come from creating the second
        // manager.
        _host.Clock.TimeScale = 0;
        var copy = CreateManager("Sound copy");
        Assert.Equal(1f, _host.Clock.TimeScale);
        _host.Step();
        Assert.Same(first, SoundManager.instance);
        Assert.False(copy.Object.IsAlive);
        Assert.True(first.Object.SurvivesSceneLoads);
    }

    [Fact]
    public void A_player_whose_sound_ended_is_switched_off_and_plays_the_clip_again_without_anything_new()
    {
        var m = CreateManager();
        m.PlaySoundUnlimit(_tap, 1f);
        // The first player is still busy, so the second call needs a player of its own.
        m.PlaySoundUnlimit(_tap, 1f);
        var first = Players(m, _tap);
        Assert.Equal(2, first.Count);
        Assert.All(first, p => Assert.True(p.GetComponent<AudioSource>()!.IsPlaying));
        _host.StepSeconds(0.3);
        Assert.Empty(Players(m, _tap));
        Assert.All(first, p => Assert.False(p.GetComponent<AudioSource>()!.IsPlaying));

        // Played again, the kept players come back on: no other object is made, and playing it allocates nothing.
        m.PlaySoundUnlimit(_tap, 0.5f);
        // The play and step before the measurement run the code once, which keeps first-use costs
        // out of the count, and leave both players free again.
        _host.StepSeconds(0.3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        m.PlaySoundUnlimit(_tap, 0.5f);
        m.PlaySoundUnlimit(_tap, 0.5f);
        // The step is inside the measured span, so the frame must allocate nothing either.
        _host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var again = Players(m, _tap);
        Assert.Equal(2, again.Count);
        Assert.All(again, p => Assert.Contains(p, first));
        // Counts switched-off children too, unlike Players, so a spare third player would show up.
        Assert.Equal(2, m.Object.Children.Count(c => c.Name == "tap_Audio"));
        Assert.All(again, p => Assert.Equal(0.5f, p.GetComponent<AudioSource>()!.Volume));
    }

    [Fact]
    public void PlaySound_refuses_a_clip_still_playing_while_PlaySoundUnlimit_overlaps()
    {
        var m = CreateManager();
        m.PlaySound(_die, 1f);
        _host.StepSeconds(0.5);
        m.PlaySound(_die, 1f);
        Assert.Single(Players(m, _die));
        // 0.5 + 0.6 = 1.1 s, just past the clip's 1 s, so the next PlaySound is accepted.
        _host.StepSeconds(0.6);
        Assert.Empty(Players(m, _die));
        m.PlaySound(_die, 1f);
        Assert.Single(Players(m, _die));

        m.PlaySoundUnlimit(_tap, 1f);
        m.PlaySoundUnlimit(_tap, 1f);
        Assert.Equal(2, Players(m, _tap).Count);
        // One die and two taps.
        Assert.Equal(3, _host.Audio.Playing().Count());
    }

    [Fact]
    public void PlaySoundDestroy_plays_at_most_once_per_tenth_of_a_second_of_game_time()
    {
        var m = CreateManager();
        m.PlaySoundDestroy(_tap, 1f);
        // Nothing plays yet, as game time has not moved on by a tenth of a second.
        Assert.Empty(Players(m, _tap));
        _host.Clock.TimeScale = 0;
        // At a time scale of 0 a whole second of stepping adds no game time, so the next call is
        // refused as well.
        _host.StepSeconds(1);
        m.PlaySoundDestroy(_tap, 1f);
        Assert.Empty(Players(m, _tap));
        _host.Clock.TimeScale = 1;
        _host.StepSeconds(0.11);
        m.PlaySoundDestroy(_tap, 1f);
        Assert.Single(Players(m, _tap));
        m.PlaySoundDestroy(_tap, 1f);
        Assert.Single(Players(m, _tap));
    }

    [Fact]
    public void A_click_made_while_paused_goes_after_its_length_in_real_time()
    {
        var m = CreateManager();
        _host.Clock.TimeScale = 0;
        m.clickedSound();
        Assert.True(m.clickSoundPlaying);
        _host.StepSeconds(0.05);
        Assert.Single(Players(m, _click));
        // 0.05 + 0.1 = 0.15 s of real time, past the click's 0.1 s, although game time stands
        // still.
        _host.StepSeconds(0.1);
        Assert.Empty(Players(m, _click));
        Assert.False(m.clickSoundPlaying);
    }

    [Fact]
    public void StopAllMusic_pauses_the_music_and_the_game_over_sound_is_heard()
    {
        var m = CreateManager();
        m.PlayClip(_music);
        _host.Step();
        Assert.True(m.aSrc!.IsPlaying);
        Assert.True(m.aSrc.Loop);
        m.StopAllMusic();
        m.PlaySound(m.gameOverSound, m.volumeSound);
        _host.Step();
        Assert.False(m.aSrc.IsPlaying);
        // The pause reaches the music source only, so a sound started after it is the one thing
        // playing.
        Assert.Equal(["gameover"], _host.Audio.Playing().Select(p => p.Clip.Name));
    }

    [Fact]
    public void Music_volume_follows_the_manager_every_frame_and_a_clip_not_loaded_is_not_started()
    {
        var m = CreateManager();
        m.Mute(0);
        _host.Step();
        Assert.Equal(0f, m.aSrc!.Volume);
        m.Mute(1);
        _host.Step();
        // Unmuting gives music 0.5 and sound 1, the same levels the toggles come back to.
        Assert.Equal((0.5f, 1f), (m.aSrc.Volume, m.volumeSound));

        var unloaded = Clip("later", 1f);
        unloaded.IsLoaded = false;
        m.PlayClip(unloaded);
        // The clip is assigned even though it is not started.
        Assert.Same(unloaded, m.aSrc.Clip);
        Assert.False(m.aSrc.IsPlaying);
    }
}
