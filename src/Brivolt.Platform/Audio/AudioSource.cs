using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Audio;

/// <summary>
/// Plays one audio clip at a time on a voice of the engine's audio device. Sound runs in real time: the time
/// scale does not slow, pause or stop it.
/// <para>
/// While the source is enabled on an active object it is one of <see cref="AudioSystem.ActiveSources"/>. Each
/// time it becomes enabled with a clip and <see cref="PlayOnWake"/> set, it plays the clip from the start;
/// otherwise a sound that was playing when the source was disabled (or its object deactivated) resumes where it
/// was paused. Destroying the source frees its voice.
/// </para>
/// <para>
/// <see cref="Play"/> and <see cref="Resume"/> do nothing on a source that is not enabled on an active object,
/// and <see cref="Play"/> does nothing when the clip is missing or its data is not loaded. A new
/// <see cref="Clip"/> is heard from the next <see cref="Play"/>. <see cref="Volume"/> and <see cref="Loop"/> reach
/// the device once per frame, after the after-all-updates callbacks; a play call uses them at once.
/// </para>
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    /// <summary>The clip the next <see cref="Play"/> plays.</summary>
    public AudioClip? Clip;

    /// <summary>Start again from the beginning when the clip ends.</summary>
    public bool Loop;

    /// <summary>Play the clip whenever the source becomes enabled on an active object.</summary>
    public bool PlayOnWake = true;

    // Device voice, created on the first play; -1 for none.
    internal int Voice = -1;
    internal float DeviceVolume;
    internal bool DeviceLoop;
    internal bool PausedByCall;
    internal bool PausedByDisable;

    /// <summary>Loudness from 0 (silent) to 1; other values are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The clip is sounding now (not paused, not finished).</summary>
    public bool IsPlaying => Voice >= 0 && Engine.Audio.Device.IsPlaying(Voice);

    /// <summary>Play position in seconds of the clip, as the device reports it; 0 before the first play.</summary>
    public float Position => Voice >= 0 ? Engine.Audio.Device.GetPosition(Voice) : 0f;

    /// <summary>Plays <see cref="Clip"/> from the start, also when it is already playing.</summary>
    public void Play()
    {
        if (IsActiveAndEnabled)
            Engine.Audio.Play(this);
    }

    /// <summary>Holds the sound where it is; <see cref="Resume"/> carries on from there.</summary>
    public void Pause()
    {
        if (Voice >= 0)
            Engine.Audio.Pause(this);
    }

    /// <summary>Carries on a sound held by <see cref="Pause"/>; does nothing otherwise.</summary>
    public void Resume()
    {
        if (IsActiveAndEnabled && Voice >= 0)
            Engine.Audio.Resume(this);
    }

    /// <summary>Ends the sound; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        if (Voice >= 0)
            Engine.Audio.Stop(this);
    }

    protected override void OnEnabled() => Engine.Audio.SourceEnabled(this);

    protected override void OnDisabled() => Engine.Audio.SourceDisabled(this);

    protected override void OnDestroyed() => Engine.Audio.SourceDestroyed(this);
}
