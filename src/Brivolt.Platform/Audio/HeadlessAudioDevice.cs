namespace Brivolt.Platform.Audio;

/// <summary>
/// A device with no speaker that keeps time like a real one: a playing voice advances with real time, a
/// non-looping voice stops at the end of its clip, a looping one wraps. Tests ask it what is playing.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly List<Voice> _voices = [];
    private readonly Stack<int> _free = new();

    public bool IsAvailable => false;

    public int CreateVoice()
    {
        if (_free.TryPop(out var id))
        {
            _voices[id] = new Voice { InUse = true };
            return id;
        }
        _voices.Add(new Voice { InUse = true });
        return _voices.Count - 1;
    }

    public void ReleaseVoice(int voice)
    {
        if (!Valid(voice))
            return;
        _voices[voice] = default;
        _free.Push(voice);
    }

    public void Play(int voice, AudioClip clip, float volume, bool loop, float startSeconds = 0f)
    {
        if (!Valid(voice))
            return;
        _voices[voice] = new Voice { InUse = true, Clip = clip, Volume = volume, Loop = loop, Position = startSeconds, Playing = true };
    }

    public void Pause(int voice) => At(voice).Playing = false;

    public void Resume(int voice)
    {
        ref var v = ref At(voice);
        v.Playing = v.Clip is not null;
    }

    public void Stop(int voice)
    {
        ref var v = ref At(voice);
        v.Playing = false;
        v.Position = 0;
    }

    public void SetVolume(int voice, float volume) => At(voice).Volume = volume;

    public void SetLoop(int voice, bool loop) => At(voice).Loop = loop;

    public bool IsPlaying(int voice) => Valid(voice) && _voices[voice].Playing;

    public float GetPosition(int voice) => Valid(voice) ? _voices[voice].Position : 0f;

    /// <summary>The clip a voice holds (playing or paused), or null.</summary>
    public AudioClip? ClipOf(int voice) => Valid(voice) ? _voices[voice].Clip : null;

    public float VolumeOf(int voice) => Valid(voice) ? _voices[voice].Volume : 0f;

    /// <summary>Clips playing now, with their volumes.</summary>
    public IEnumerable<(AudioClip Clip, float Volume)> Playing()
    {
        foreach (var v in _voices)
            if (v.InUse && v.Playing && v.Clip is not null)
                yield return (v.Clip, v.Volume);
    }

    public void Update(float realDelta)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_voices);
        for (var i = 0; i < span.Length; i++)
        {
            ref var v = ref span[i];
            if (!v.InUse || !v.Playing || v.Clip is null)
                continue;
            v.Position += realDelta;
            var length = v.Clip.Length;
            if (v.Position < length)
                continue;
            if (v.Loop && length > 0)
                v.Position %= length;
            else
            {
                v.Position = 0;
                v.Playing = false;
            }
        }
    }

    private bool Valid(int voice) => voice >= 0 && voice < _voices.Count && _voices[voice].InUse;

    // A change to a voice that is not there lands here and is forgotten.
    private Voice _nowhere;

    private ref Voice At(int voice)
    {
        if (!Valid(voice))
        {
            _nowhere = default;
            return ref _nowhere;
        }
        return ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_voices)[voice];
    }

    private struct Voice
    {
        public bool InUse;
        public AudioClip? Clip;
        public float Volume;
        public bool Loop;
        public float Position;
        public bool Playing;
    }
}
