using Brivolt.Platform.Audio;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// A software mixer: any number of voices, each playing one clip at a volume, looping or not, summed into
/// interleaved stereo float frames at <see cref="OutputRate"/>. Clips of another rate are resampled linearly;
/// mono clips play on both sides; compact clips play from their 16-bit samples. A voice's position is what has been mixed so far, in seconds of its clip.
/// Pure C#, no device: the raylib device feeds its output to a stream, tests read it directly.
/// </summary>
internal sealed class AudioMixer
{
    public const int OutputRate = 44100;
    private Voice[] _voices = new Voice[16];
    private int _count;
    private readonly Stack<int> _free = new();

    public int CreateVoice()
    {
        if (_free.TryPop(out var id))
        {
            _voices[id] = new Voice { InUse = true };
            return id;
        }
        if (_count == _voices.Length)
            Array.Resize(ref _voices, _count * 2);
        _voices[_count] = new Voice { InUse = true };
        return _count++;
    }

    public void ReleaseVoice(int voice)
    {
        if (!Valid(voice))
            return;
        _voices[voice] = default;
        _free.Push(voice);
    }

    public void Play(int voice, AudioClip clip, float volume, bool loop, float startSeconds)
    {
        if (!Valid(voice))
            return;
        var start = Math.Clamp((double)startSeconds * clip.SampleRate, 0, Math.Max(FramesOf(clip) - 1, 0));
        _voices[voice] = new Voice { InUse = true, Clip = clip, Volume = volume, Loop = loop, Frame = start, Playing = clip.Count > 0 };
    }

    public void Pause(int voice)
    {
        if (Valid(voice))
            _voices[voice].Playing = false;
    }

    public void Resume(int voice)
    {
        if (Valid(voice))
            _voices[voice].Playing = _voices[voice].Clip is not null;
    }

    public void Stop(int voice)
    {
        if (!Valid(voice))
            return;
        _voices[voice].Playing = false;
        _voices[voice].Frame = 0;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Valid(voice))
            _voices[voice].Volume = volume;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Valid(voice))
            _voices[voice].Loop = loop;
    }

    public bool IsPlaying(int voice) => Valid(voice) && _voices[voice].Playing;

    public float GetPosition(int voice) =>
        Valid(voice) && _voices[voice].Clip is { } clip ? (float)(_voices[voice].Frame / clip.SampleRate) : 0f;

    /// <summary>Mixes the next <c>output.Length / 2</c> stereo frames into <paramref name="output"/> (overwriting it).</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / 2;
        for (var v = 0; v < _count; v++)
        {
            ref var voice = ref _voices[v];
            if (!voice.InUse || !voice.Playing || voice.Clip is null)
                continue;
            MixVoice(ref voice, output, frames);
        }
        for (var i = 0; i < output.Length; i++)
            output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    private static void MixVoice(ref Voice voice, Span<float> output, int frames)
    {
        if (voice.Clip!.Pcm16 is { } pcm)
            MixVoice(ref voice, output, frames, new Pcm16Reader(pcm));
        else
            MixVoice(ref voice, output, frames, new FloatReader(voice.Clip.Samples));
    }

    // One loop for both sample forms; the reader is a struct, so each form gets its own compiled loop.
    private static void MixVoice<TReader>(ref Voice voice, Span<float> output, int frames, TReader samples) where TReader : struct, ISampleReader
    {
        var clip = voice.Clip!;
        var channels = clip.Channels;
        var length = FramesOf(clip);
        var step = (double)clip.SampleRate / OutputRate;
        var pos = voice.Frame;
        var volume = voice.Volume;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= length)
            {
                if (!voice.Loop)
                {
                    voice.Playing = false;
                    pos = 0;
                    break;
                }
                pos %= length;
            }
            var i0 = (int)pos;
            var t = (float)(pos - i0);
            var i1 = i0 + 1 < length ? i0 + 1 : voice.Loop ? 0 : i0;
            float left, right;
            if (channels == 1)
            {
                left = right = samples[i0] + (samples[i1] - samples[i0]) * t;
            }
            else
            {
                left = samples[i0 * 2] + (samples[i1 * 2] - samples[i0 * 2]) * t;
                right = samples[i0 * 2 + 1] + (samples[i1 * 2 + 1] - samples[i0 * 2 + 1]) * t;
            }
            output[f * 2] += left * volume;
            output[f * 2 + 1] += right * volume;
            pos += step;
        }
        voice.Frame = pos;
    }

    private interface ISampleReader
    {
        float this[int index] { get; }
    }

    private readonly struct FloatReader(float[] samples) : ISampleReader
    {
        public float this[int index] => samples[index];
    }

    private readonly struct Pcm16Reader(short[] samples) : ISampleReader
    {
        public float this[int index] => samples[index] * AudioClip.Pcm16Step;
    }

    private static int FramesOf(AudioClip clip) => clip.Frames;

    private bool Valid(int voice) => voice >= 0 && voice < _count && _voices[voice].InUse;

    private struct Voice
    {
        public bool InUse;
        public AudioClip? Clip;
        public float Volume;
        public bool Loop;
        public bool Playing;
        /// <summary>Position in frames of the clip (fractional when resampling).</summary>
        public double Frame;
    }
}
