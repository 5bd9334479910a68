using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Audio;

/// <summary>
/// The audio sources of the scene and the device that sounds them. Once per frame, after the after-all-updates
/// callbacks, <see cref="Update"/> pushes each active source's volume and loop flag to its voice and advances the
/// device by the frame's real time (so sound ignores the time scale). A voice is created the first time its
/// source plays, paused when the source is disabled or its object deactivated, and released when the source is
/// destroyed. While <see cref="Muted"/> is set every voice plays at volume 0, so play state and positions carry on.
/// </summary>
public sealed class AudioSystem
{
    private readonly GameEngine _engine;
    private readonly List<AudioSource> _active = new(32);

    public AudioSystem(GameEngine engine, IAudioDevice device)
    {
        _engine = engine;
        Device = device;
    }

    public IAudioDevice Device { get; }

    /// <summary>Silences every source (the desktop's --mute) without changing their volumes.</summary>
    public bool Muted { get; set; }

    /// <summary>
    /// Every enabled source on an active object, in the order they became so. The list changes when sources are
    /// enabled, disabled or destroyed; walk a copy if the walk does that.
    /// </summary>
    public IReadOnlyList<AudioSource> ActiveSources => _active;

    internal void Update()
    {
        for (var i = 0; i < _active.Count; i++)
            Push(_active[i]);
        Device.Update(_engine.Clock.RealDeltaTime);
    }

    // A minimised window is silent; its sounds play on unheard and are heard again on restore.
    private float VolumeOf(AudioSource source) => Muted || _engine.Input.IsMinimised ? 0f : source.Volume;

    private void Push(AudioSource source)
    {
        if (source.Voice < 0)
            return;
        var volume = VolumeOf(source);
        if (volume != source.DeviceVolume)
        {
            Device.SetVolume(source.Voice, volume);
            source.DeviceVolume = volume;
        }
        if (source.Loop != source.DeviceLoop)
        {
            Device.SetLoop(source.Voice, source.Loop);
            source.DeviceLoop = source.Loop;
        }
    }

    internal void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip is null || !clip.IsLoaded)
            return;
        if (source.Voice < 0)
            source.Voice = Device.CreateVoice();
        source.DeviceVolume = VolumeOf(source);
        source.DeviceLoop = source.Loop;
        source.PausedByCall = false;
        source.PausedByDisable = false;
        Device.Play(source.Voice, clip, source.DeviceVolume, source.DeviceLoop);
    }

    internal void Pause(AudioSource source)
    {
        if (Device.IsPlaying(source.Voice))
        {
            Device.Pause(source.Voice);
            source.PausedByCall = true;
        }
        // A sound held by the object's deactivation stays held when re-enabled.
        if (source.PausedByDisable)
        {
            source.PausedByDisable = false;
            source.PausedByCall = true;
        }
    }

    internal void Resume(AudioSource source)
    {
        if (!source.PausedByCall)
            return;
        source.PausedByCall = false;
        Push(source);
        Device.Resume(source.Voice);
    }

    internal void Stop(AudioSource source)
    {
        source.PausedByCall = false;
        source.PausedByDisable = false;
        Device.Stop(source.Voice);
    }

    internal void SourceEnabled(AudioSource source)
    {
        _active.Add(source);
        if (source.PlayOnWake && source.Clip is not null)
            Play(source);
        else if (source.PausedByDisable)
        {
            source.PausedByDisable = false;
            Push(source);
            Device.Resume(source.Voice);
        }
    }

    internal void SourceDisabled(AudioSource source)
    {
        _active.Remove(source);
        if (source.Voice >= 0 && Device.IsPlaying(source.Voice))
        {
            Device.Pause(source.Voice);
            source.PausedByDisable = true;
        }
    }

    internal void SourceDestroyed(AudioSource source)
    {
        // Disabling (which pauses) comes first; here only the voice goes.
        _active.Remove(source);
        if (source.Voice < 0)
            return;
        Device.ReleaseVoice(source.Voice);
        source.Voice = -1;
        source.PausedByCall = false;
        source.PausedByDisable = false;
    }
}
