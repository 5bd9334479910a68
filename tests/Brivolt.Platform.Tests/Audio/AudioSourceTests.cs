/*
 * Drives AudioSource components in a real GameEngine connected to a counting audio device. Source
 * builds an object with a source on it, and Run advances the engine in fixed frames, so the
 * position after a run can be worked out by hand. Tests change a source, its object, the engine's
 * audio settings or the window state, then check the source's own view (IsPlaying, Position) or
 * the device's (LiveVoices, VolumeOf, LoopOf). xUnit creates the class anew for each test, so
 * voices are counted from zero each time.
 */
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    private const double Frame = 0.05;
    private readonly MemoryLogSink _log = new();
    private readonly CountingAudioDevice _device = new();
    private readonly GameEngine _engine;

    public AudioSourceTests() =>
        _engine = new GameEngine(new EngineOptions { Log = new Log(_log), AudioDevice = _device, Seed = 1 });

    /// <summary>A clip of <paramref name="seconds"/> at 1 kHz.</summary>
    private static AudioClip Clip(float seconds, bool loaded = true) =>
        new("tone", new float[(int)(seconds * 1000)], 1000) { IsLoaded = loaded };

    /// <summary>
    /// The active state and the source's settings are in place before AddComponent, because
    /// attaching to an active object can start play at once. Setting them afterwards would be too
    /// late for PlayOnWake.
    /// </summary>
    private AudioSource Source(AudioClip? clip, bool playOnWake = false, bool loop = false, SceneObject? parent = null, bool active = true)
    {
        var obj = _engine.CreateObject("speaker", parent);
        obj.SetActive(active);
        var source = new AudioSource { Clip = clip, PlayOnWake = playOnWake, Loop = loop };
        obj.AddComponent(source);
        return source;
    }

    private void Run(double seconds)
    {
        // The small tolerance absorbs the rounding error of adding 0.05 repeatedly, which could
        // otherwise run one frame too many. Time is rounded up to whole frames: 0.3 gives 6
        // frames, 0.12 would give 3.
        for (var t = 0.0; t < seconds - 1e-9; t += Frame)
            _engine.RunFrame(Frame);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void A_source_plays_on_wake_only_when_asked_and_its_clip_is_loaded(bool playOnWake, bool loaded, bool plays)
    {
        var source = Source(Clip(1f, loaded), playOnWake);
        Assert.Equal(plays, source.IsPlaying);

        // An object that wakes later starts then.
        var late = Source(Clip(1f, loaded), playOnWake, active: false);
        Run(0.2);
        Assert.False(late.IsPlaying);
        late.Object.SetActive(true);
        // No frame runs in between, so activation itself has to start the sound.
        Assert.Equal(plays, late.IsPlaying);
    }

    [Fact]
    public void Play_starts_from_the_beginning_also_while_playing()
    {
        var source = Source(Clip(1f));
        source.Play();
        Run(0.5);
        Assert.Equal(0.5f, source.Position, 1e-4f);

        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Position);
        Run(0.1);
        Assert.Equal(0.1f, source.Position, 1e-4f);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_carries_on_from_it()
    {
        var source = Source(Clip(1f));
        source.Play();
        Run(0.3);
        source.Pause();
        Run(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.3f, source.Position, 1e-4f);

        source.Resume();
        Run(0.2);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Position, 1e-4f);
    }

    [Fact]
    public void Resume_does_not_restart_a_sound_that_ended_or_was_stopped()
    {
        var ended = Source(Clip(0.2f));
        ended.Play();
        var stopped = Source(Clip(1f));
        stopped.Play();
        // Half a second outlasts the 0.2 s clip but not the 1 s one, so one source has ended by
        // itself and the other is cut off by Stop.
        Run(0.5);
        stopped.Stop();

        ended.Resume();
        stopped.Resume();

        Assert.False(ended.IsPlaying);
        Assert.False(stopped.IsPlaying);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(10f)]
    public void A_sound_runs_in_real_time_whatever_the_time_scale(float timeScale)
    {
        _engine.Clock.TimeScale = timeScale;
        var once = Source(Clip(1f));
        once.Play();
        var looping = Source(Clip(1f), loop: true);
        looping.Play();

        // The clip must still sound at 0.9 s and be over at 1.1 s. Scaled time would break this
        // both ways: at 10 it would end after 0.1 s, at 0 it would not end.
        Run(0.9);
        Assert.True(once.IsPlaying);
        Run(0.2);
        Assert.False(once.IsPlaying);

        Run(2.2);
        Assert.True(looping.IsPlaying);
        // 0.9 + 0.2 + 2.2 is 3.3 s in all, so the 1 s loop has gone round three times and stands
        // at 0.3.
        Assert.Equal(0.3f, looping.Position, 1e-3f);
    }

    [Fact]
    public void A_clip_whose_data_is_not_loaded_does_not_play()
    {
        var source = Source(Clip(1f, loaded: false));

        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, _device.LiveVoices);
    }

    [Fact]
    public void Deactivation_pauses_the_voice_and_reactivation_carries_on()
    {
        var parent = _engine.CreateObject("menu");
        var source = Source(Clip(2f), parent: parent);
        source.Play();
        Run(0.5);

        parent.SetActive(false);
        Run(1);
        Assert.False(source.IsPlaying);
        // The voice is kept while the object is inactive, which is what lets play carry on from
        // 0.5 s. The second spent inactive does not count, hence 0.75 below.
        Assert.Equal(1, _device.LiveVoices);

        parent.SetActive(true);
        Run(0.25);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.75f, source.Position, 1e-4f);
    }

    [Fact]
    public void Destroyed_sources_release_their_voices()
    {
        var parent = _engine.CreateObject("effects");
        // ToArray creates the sources here and once. Left lazy, the query would create none until
        // it was read, and new ones on each reading.
        var sources = Enumerable.Range(0, 3).Select(_ => Source(Clip(1f), playOnWake: true, parent: parent)).ToArray();
        Run(0.1);
        Assert.Equal(3, _device.LiveVoices);

        // Destroys one component first and the parent object after it, so both ways of losing a
        // source are covered. Frames run before each count.
        _engine.Destroy(sources[0]);
        Run(0.1);
        Assert.Equal(2, _device.LiveVoices);

        _engine.Destroy(parent);
        Run(0.1);
        Assert.Equal(0, _device.LiveVoices);
        Assert.Empty(_engine.Audio.ActiveSources);
        Assert.False(sources[1].IsPlaying);
    }

    [Fact]
    public void Active_sources_are_the_enabled_ones_on_active_objects()
    {
        var music = Source(Clip(1f));
        var hidden = Source(Clip(1f), active: false);
        var disabled = Source(Clip(1f));
        disabled.Enabled = false;
        var inParentLater = Source(Clip(1f), parent: _engine.CreateObject("dialog"));
        inParentLater.Object.Parent!.SetActive(false);

        // The comparison is ordered. The three left out cover an inactive object, a disabled
        // component and an inactive parent; the last stays out of the second list too, as its
        // parent is not reactivated.
        Assert.Equal([music], _engine.Audio.ActiveSources);

        hidden.Object.SetActive(true);
        disabled.Enabled = true;
        Assert.Equal([music, hidden, disabled], _engine.Audio.ActiveSources);
    }

    [Fact]
    public void Volume_and_loop_changes_reach_the_device_and_mute_silences_without_losing_them()
    {
        var source = Source(Clip(1f));
        source.Play();
        source.Volume = 0.4f;
        source.Loop = true;
        Run(Frame);
        Assert.Equal(0.4f, _device.VolumeOf(0));
        Assert.True(_device.LoopOf(0));

        _engine.Audio.Muted = true;
        Run(Frame);
        Assert.Equal(0f, _device.VolumeOf(0));
        // Restarting while muted must not let the sound through, and this is checked without
        // running a frame first.
        source.Play();
        Assert.Equal(0f, _device.VolumeOf(0));

        _engine.Audio.Muted = false;
        Run(Frame);
        Assert.Equal(0.4f, _device.VolumeOf(0));
        Assert.Equal(0.4f, source.Volume);
    }

    [Fact]
    public void A_minimised_window_is_silent_and_heard_again_on_restore_with_its_sounds_playing_on()
    {
        var source = Source(Clip(5f));
        source.Volume = 0.4f;
        source.Play();
        Run(Frame);
        _engine.Input.FeedMinimised(true);
        Run(Frame);
        Assert.Equal((0f, true), (_device.VolumeOf(0), _device.IsPlaying(0)));
        // A volume set while minimised must stay off the device until the window is restored,
        // which then brings 0.6 and not the earlier 0.4.
        source.Volume = 0.6f;
        Run(Frame);
        Assert.Equal(0f, _device.VolumeOf(0));

        _engine.Input.FeedMinimised(false);
        Run(Frame);
        Assert.Equal((0.6f, true), (_device.VolumeOf(0), _device.IsPlaying(0)));
    }

    /// <summary>
    /// The NaN row needs care when the limit is changed: Math.Clamp returns NaN for NaN, so
    /// clamping alone would not give 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_stays_between_silent_and_full(float set, float kept)
    {
        var source = new AudioSource { Volume = set };
        Assert.Equal(kept, source.Volume);
    }

    [Fact]
    public void A_steady_frame_of_the_audio_system_allocates_nothing()
    {
        // The clips loop so that the sources are still playing after the thousands of updates that
        // the measurement makes.
        for (var i = 0; i < 8; i++)
            Source(Clip(1f), playOnWake: true, loop: true).Volume = 0.5f;
        Run(0.2);

        Assert.Equal(0, Allocations.Of(_engine.Audio.Update));
        Assert.All(_engine.Audio.ActiveSources, s => Assert.True(s.IsPlaying));
    }
}
