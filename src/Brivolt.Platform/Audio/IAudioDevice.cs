namespace Brivolt.Platform.Audio;

/// <summary>
/// The sound output. Voices are small integer handles; a voice plays one clip at a time, from a position, at a
/// volume, looping or not. All calls come from the engine's thread. A device without sound hardware still
/// answers every call and follows play state through time (see <see cref="HeadlessAudioDevice"/>).
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when no sound reaches a speaker (no hardware, or muted by the command line).</summary>
    bool IsAvailable { get; }

    int CreateVoice();

    void ReleaseVoice(int voice);

    /// <summary>Starts <paramref name="clip"/> on the voice from <paramref name="startSeconds"/>.</summary>
    void Play(int voice, AudioClip clip, float volume, bool loop, float startSeconds = 0f);

    void Pause(int voice);

    void Resume(int voice);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetLoop(int voice, bool loop);

    bool IsPlaying(int voice);

    /// <summary>Play position in seconds of the clip.</summary>
    float GetPosition(int voice);

    /// <summary>Advances the device by a frame of real time (mixing, refilling streams, ending voices).</summary>
    void Update(float realDelta);
}
