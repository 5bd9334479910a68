using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;
using Raylib_cs;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Sound through raylib's audio device: every voice is mixed in software (<see cref="AudioMixer"/>) into one
/// stereo float stream, refilled on the engine's thread whenever the device has played a buffer. One stream
/// keeps the device's work constant however many effects overlap. Buffers of <see cref="BufferFrames"/> frames
/// (about 46 ms) ride out a slow frame without a gap.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const int BufferFrames = 2048;
    private readonly AudioMixer _mixer = new();
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioDevice(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    /// <summary>Opens the system's audio output; null when there is none (nothing is left open then).</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
            return null;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(AudioMixer.OutputRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        // raylib pans a centred stream with equal power, about 0.71 on each side; this brings it back to full level so
        // a voice at volume 1 plays at full scale.
        Raylib.SetAudioStreamVolume(stream, FloatMath.Sqrt(2f));
        var device = new RaylibAudioDevice(stream);
        device.Refill();
        Raylib.PlayAudioStream(stream);
        return device;
    }

    public bool IsAvailable => _open;

    public int CreateVoice() => _mixer.CreateVoice();

    public void ReleaseVoice(int voice) => _mixer.ReleaseVoice(voice);

    public void Play(int voice, AudioClip clip, float volume, bool loop, float startSeconds = 0f) =>
        _mixer.Play(voice, clip, volume, loop, startSeconds);

    public void Pause(int voice) => _mixer.Pause(voice);

    public void Resume(int voice) => _mixer.Resume(voice);

    public void Stop(int voice) => _mixer.Stop(voice);

    public void SetVolume(int voice, float volume) => _mixer.SetVolume(voice, volume);

    public void SetLoop(int voice, bool loop) => _mixer.SetLoop(voice, loop);

    public bool IsPlaying(int voice) => _mixer.IsPlaying(voice);

    public float GetPosition(int voice) => _mixer.GetPosition(voice);

    /// <summary>Refills every buffer the device has finished with; the mixer advances by what it fills.</summary>
    public void Update(float realDelta)
    {
        if (_open)
            Refill();
    }

    private void Refill()
    {
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            _mixer.Mix(_buffer);
            fixed (float* p = _buffer)
                Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
    }
}
