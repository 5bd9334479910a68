using System.Numerics;
using System.Runtime.InteropServices;
using Brivolt.Platform.Audio;

namespace Brivolt.Game.Content.Sound.Synthesis;

/// <summary>
/// A mixing buffer of one or two channels. A looping track wraps every write past its end back to its start,
/// so a note or a tail that crosses the loop point continues at the beginning and the loop has no seam. A
/// one-shot track drops writes outside its length.
/// </summary>
internal sealed class SampleTrack
{
    public SampleTrack(int frames, int channels, bool loops, int sampleRate = 44100)
    {
        if (frames <= 0 || channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(frames), $"{frames} frames × {channels} channels");
        Frames = frames;
        Channels = channels;
        Loops = loops;
        SampleRate = sampleRate;
        Left = new float[frames];
        Right = channels == 2 ? new float[frames] : Left;
    }

    public static SampleTrack ForSeconds(double seconds, int channels, bool loops, int sampleRate = 44100) =>
        new((int)Math.Round(seconds * sampleRate), channels, loops, sampleRate);

    public int Frames { get; }
    public int Channels { get; }
    public bool Loops { get; }
    public int SampleRate { get; }

    /// <summary>The first channel; also the only one of a mono track.</summary>
    public float[] Left { get; }

    /// <summary>The second channel; the same array as <see cref="Left"/> on a mono track.</summary>
    public float[] Right { get; }

    public int FrameAt(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Equal-power gains of a position from −1 (left) to 1 (right).</summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * (FloatMath.PI / 4f);
        return (FloatMath.Cos(angle), FloatMath.Sin(angle));
    }

    /// <summary>Adds one sample to a mono track, or the same sample to both channels of a stereo one.</summary>
    public void Add(int frame, float value)
    {
        var i = Index(frame);
        if (i < 0)
            return;
        Left[i] += value;
        if (Channels == 2)
            Right[i] += value;
    }

    /// <summary>Mixes a rendered note in, times <paramref name="gain"/>.</summary>
    public void Add(NoteBlock note, float gain = 1f)
    {
        if (note.Right is { } right)
        {
            AddBlock(note.First, note.Left, gain, 0f);
            AddBlock(note.First, right, 0f, gain);
        }
        else
        {
            AddBlock(note.First, note.Left, gain * note.GainLeft, gain * note.GainRight);
        }
    }

    /// <summary>Adds a mono block from <paramref name="first"/> on, times each channel's gain (a mono track takes their mean).</summary>
    public void AddBlock(int first, ReadOnlySpan<float> block, float gainLeft, float gainRight)
    {
        var (left, right) = Channels == 1 ? (0.5f * (gainLeft + gainRight), 0f) : (gainLeft, gainRight);
        var from = 0;
        while (from < block.Length)
        {
            var at = first + from;
            if (Loops)
            {
                at = Index(at);
            }
            else if (at < 0)
            {
                from = -first;
                continue;
            }
            else if (at >= Frames)
            {
                return;
            }
            // A run ends at the track's end; a looping track goes on from its start.
            var count = Math.Min(block.Length - from, Frames - at);
            if (left != 0)
                AddScaled(Left.AsSpan(at, count), block.Slice(from, count), left);
            if (right != 0)
                AddScaled(Right.AsSpan(at, count), block.Slice(from, count), right);
            from += count;
        }
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/>; a mono source goes to both channels.</summary>
    public void Mix(SampleTrack source, float gain)
    {
        if (source.Frames != Frames)
            throw new ArgumentException($"track of {source.Frames} frames mixed into one of {Frames}");
        if (Channels == 1 && source.Channels == 2)
        {
            AddScaled(Left, source.Left, 0.5f * gain);
            AddScaled(Left, source.Right, 0.5f * gain);
            return;
        }
        AddScaled(Left, source.Left, gain);
        if (Channels == 2)
            AddScaled(Right, source.Right, gain);
    }

    /// <summary>
    /// Runs each effect over its source and adds its output × its gain here. On a looping source an effect first
    /// hears the last <see cref="PrimeSeconds"/> of the loop, so the tail of the end rings on into the start as it
    /// does when the loop plays again (what rang before that has died away by more than 150 dB in every effect
    /// used here). The effects run side by side, a chunk of <see cref="ChunkFrames"/> at a time, and are added in
    /// the order given; an effect's state carries from chunk to chunk, so the result is the bytes of one pass over
    /// the whole track, without a whole track of output per effect.
    /// </summary>
    public void MixThrough(IReadOnlyList<(IStereoEffect Effect, SampleTrack Source, float Gain)> sends)
    {
        foreach (var (_, source, _) in sends)
        {
            if (source.Frames != Frames)
                throw new ArgumentException($"track of {source.Frames} frames mixed into one of {Frames}");
        }
        var buffers = new (float[] InL, float[] InR, float[] OutL, float[] OutR)[sends.Count];
        for (var k = 0; k < buffers.Length; k++)
            buffers[k] = (new float[ChunkFrames], new float[ChunkFrames], new float[ChunkFrames], new float[ChunkFrames]);

        // The primes: what the loop's end leaves ringing, heard and thrown away.
        var prime = Math.Min(Frames, (int)(PrimeSeconds * SampleRate));
        Parallel.For(0, sends.Count, k =>
        {
            if (sends[k].Source.Loops)
            {
                for (var at = Frames - prime; at < Frames; at += ChunkFrames)
                    Run(sends[k].Effect, sends[k].Source, at, Math.Min(ChunkFrames, Frames - at), buffers[k]);
            }
        });
        for (var at = 0; at < Frames; at += ChunkFrames)
        {
            var count = Math.Min(ChunkFrames, Frames - at);
            Parallel.For(0, sends.Count, k => Run(sends[k].Effect, sends[k].Source, at, count, buffers[k]));
            for (var k = 0; k < sends.Count; k++)
            {
                var (_, _, outL, outR) = buffers[k];
                var gain = sends[k].Gain;
                if (Channels == 1)
                {
                    AddScaled(Left.AsSpan(at, count), outL.AsSpan(0, count), 0.5f * gain);
                    AddScaled(Left.AsSpan(at, count), outR.AsSpan(0, count), 0.5f * gain);
                    continue;
                }
                AddScaled(Left.AsSpan(at, count), outL.AsSpan(0, count), gain);
                AddScaled(Right.AsSpan(at, count), outR.AsSpan(0, count), gain);
            }
        }
    }

    /// <summary>Frames an effect processes at a time.</summary>
    public const int ChunkFrames = 1 << 15;

    /// <summary>Runs <paramref name="effect"/> over <paramref name="count"/> frames of <paramref name="source"/> from <paramref name="at"/> on.</summary>
    private static void Run(IStereoEffect effect, SampleTrack source, int at, int count, (float[] InL, float[] InR, float[] OutL, float[] OutR) buffers)
    {
        var (inL, inR, outL, outR) = buffers;
        if (count < ChunkFrames)
            (inL, inR, outL, outR) = (new float[count], new float[count], new float[count], new float[count]);
        source.Left.AsSpan(at, count).CopyTo(inL);
        source.Right.AsSpan(at, count).CopyTo(inR);
        effect.Process(inL, inR, outL, outR);
        if (!ReferenceEquals(outL, buffers.OutL))
        {
            outL.CopyTo(buffers.OutL, 0);
            outR.CopyTo(buffers.OutR, 0);
        }
    }

    /// <summary>How much of a loop's end an effect hears before it processes the loop.</summary>
    public const double PrimeSeconds = 12;

    public void Scale(float gain)
    {
        for (var i = 0; i < Frames; i++)
        {
            Left[i] *= gain;
            if (Channels == 2)
                Right[i] *= gain;
        }
    }

    /// <summary>Fades the last <paramref name="seconds"/> of a one-shot track to exactly zero (a quarter cosine).</summary>
    public void FadeOut(double seconds)
    {
        var n = Math.Min(Frames, (int)Math.Round(seconds * SampleRate));
        for (var k = 0; k < n; k++)
        {
            var i = Frames - n + k;
            var g = FloatMath.Cos(0.5f * FloatMath.PI * (k + 1) / n);
            Left[i] *= g;
            if (Channels == 2)
                Right[i] *= g;
        }
    }

    /// <summary>Interleaved samples in the clip format.</summary>
    public float[] Interleaved()
    {
        if (Channels == 1)
            return (float[])Left.Clone();
        var samples = new float[Frames * 2];
        for (var i = 0; i < Frames; i++)
        {
            samples[2 * i] = Left[i];
            samples[2 * i + 1] = Right[i];
        }
        return samples;
    }

    public AudioClip ToClip(string name) => new(name, Interleaved(), SampleRate, Channels);

    private static void AddScaled(Span<float> into, ReadOnlySpan<float> values, float gain)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var vInto = MemoryMarshal.Cast<float, Vector<float>>(into);
            var vValues = MemoryMarshal.Cast<float, Vector<float>>(values[..into.Length]);
            for (var k = 0; k < vInto.Length; k++)
                vInto[k] += vValues[k] * gain;
            i = vInto.Length * Vector<float>.Count;
        }
        for (; i < into.Length; i++)
            into[i] += values[i] * gain;
    }

    private int Index(int frame)
    {
        if (Loops)
        {
            var i = frame % Frames;
            return i < 0 ? i + Frames : i;
        }
        return frame >= 0 && frame < Frames ? frame : -1;
    }
}
