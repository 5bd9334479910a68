/*
 * Passes each call on to the headless device while a dictionary, keyed by voice, follows what the
 * engine holds. An entry lasts from CreateVoice to ReleaseVoice, so the number of entries is the
 * number of live voices, and LoopOf throws for a voice that is not among them.
 */
using Brivolt.Platform.Audio;

namespace Brivolt.Platform.Tests.Audio;

/// <summary>The headless device, also counting the voices held and showing each voice's volume and loop flag.</summary>
public sealed class CountingAudioDevice : IAudioDevice
{
    private readonly HeadlessAudioDevice _inner = new();
    private readonly Dictionary<int, bool> _loops = [];

    public int LiveVoices => _loops.Count;

    public float VolumeOf(int voice) => _inner.VolumeOf(voice);

    public bool LoopOf(int voice) => _loops[voice];

    public bool IsAvailable => _inner.IsAvailable;

    public int CreateVoice()
    {
        var voice = _inner.CreateVoice();
        _loops.Add(voice, false);
        return voice;
    }

    public void ReleaseVoice(int voice)
    {
        // Remove tells whether the voice was still held, so a second release throws here before it
        // reaches the inner device.
        if (!_loops.Remove(voice))
            throw new InvalidOperationException($"voice {voice} released twice");
        _inner.ReleaseVoice(voice);
    }

    public void Play(int voice, AudioClip clip, float volume, bool loop, float startSeconds = 0f)
    {
        // Play carries a loop flag of its own; without recording it, LoopOf would be out of date
        // until the next SetLoop.
        _loops[voice] = loop;
        _inner.Play(voice, clip, volume, loop, startSeconds);
    }

    public void Pause(int voice) => _inner.Pause(voice);

    public void Resume(int voice) => _inner.Resume(voice);

    public void Stop(int voice) => _inner.Stop(voice);

    public void SetVolume(int voice, float volume) => _inner.SetVolume(voice, volume);

    public void SetLoop(int voice, bool loop)
    {
        _loops[voice] = loop;
        _inner.SetLoop(voice, loop);
    }

    public bool IsPlaying(int voice) => _inner.IsPlaying(voice);

    public float GetPosition(int voice) => _inner.GetPosition(voice);

    public void Update(float realDelta) => _inner.Update(realDelta);
}
