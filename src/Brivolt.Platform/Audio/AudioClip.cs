namespace Brivolt.Platform.Audio;

/// <summary>A sound in memory: interleaved float samples in −1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0 || channels is < 1 or > 2)
            throw new ArgumentException($"clip '{name}': bad format {sampleRate} Hz × {channels}");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / Channels / SampleRate;

    /// <summary>Whether the sample data is ready to play.</summary>
    public bool IsLoaded { get; set; } = true;

    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
