namespace Brivolt.Platform.Audio;

/// <summary>
/// A sound in memory, interleaved: float samples in −1..1, or, for a long clip kept compact, 16-bit samples
/// (<see cref="Pcm16"/>, half the memory, a resolution no one hears) that the device plays as they are.
/// </summary>
public sealed class AudioClip
{
    /// <summary>One step of a 16-bit sample: full scale is ±32767 steps.</summary>
    public const float Pcm16Step = 1f / 32767f;

    private float[]? _samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
        : this(name, sampleRate, channels)
    {
        _samples = samples;
        Count = samples.Length;
    }

    /// <summary>A compact clip of 16-bit samples.</summary>
    public AudioClip(string name, short[] pcm16, int sampleRate = 44100, int channels = 1)
        : this(name, sampleRate, channels)
    {
        Pcm16 = pcm16;
        Count = pcm16.Length;
    }

    /// <summary>
    /// A clip of <paramref name="frames"/> frames of silence that holds no samples: the stand-in for a long clip
    /// where nothing will ever play it (a run without a sound device), which keeps its length and format.
    /// </summary>
    public static AudioClip Silence(string name, int frames, int sampleRate = 44100, int channels = 1) =>
        new(name, sampleRate, channels) { Count = frames * channels, IsSilence = true };

    private AudioClip(string name, int sampleRate, int channels)
    {
        if (sampleRate <= 0 || channels is < 1 or > 2)
            throw new ArgumentException($"clip '{name}': bad format {sampleRate} Hz × {channels}");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>
    /// The samples as floats. For a compact clip they are made from <see cref="Pcm16"/> on first use and kept,
    /// which doubles its memory: the device reads <see cref="Pcm16"/> instead; this view is for tools and tests.
    /// </summary>
    public float[] Samples => _samples ??= IsSilence ? new float[Count] : Expand(Pcm16!);

    /// <summary>True for a <see cref="Silence"/> stand-in, which holds no samples until <see cref="Samples"/> is read.</summary>
    public bool IsSilence { get; private init; }

    /// <summary>The 16-bit samples of a compact clip; null for a float clip.</summary>
    public short[]? Pcm16 { get; }

    /// <summary>Number of samples, all channels counted.</summary>
    public int Count { get; private init; }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Frames (one sample per channel).</summary>
    public int Frames => Count / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Count / Channels / SampleRate;

    /// <summary>Whether the sample data is ready to play.</summary>
    public bool IsLoaded { get; set; } = true;

    public object? BackendHandle { get; set; }

    /// <summary>The same sound as a compact clip: each sample rounded to the nearest 16-bit step (clipped at full scale).</summary>
    public AudioClip ToPcm16()
    {
        if (Pcm16 is not null)
            return this;
        var samples = Samples;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp(FloatMath.Round(samples[i] * 32767f), -32767f, 32767f);
        return new AudioClip(Name, pcm, SampleRate, Channels);
    }

    private static float[] Expand(short[] pcm)
    {
        var samples = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++)
            samples[i] = pcm[i] * Pcm16Step;
        return samples;
    }

    public override string ToString() => Name;
}
