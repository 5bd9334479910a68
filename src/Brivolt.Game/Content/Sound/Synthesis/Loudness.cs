namespace Brivolt.Game.Content.Sound.Synthesis;

/// <summary>
/// Loudness after the broadcast recommendation's K-weighting (a +4 dB shelf above ~1.7 kHz and a high pass at
/// ~38 Hz), in LUFS: −0.691 + 10·log10 of the sum over channels of the weighted mean square. A mono clip counts
/// as one channel, the cautious reading when it is played on two speakers (it would measure 3 dB more). Windows
/// are whole multiples of 10 ms and move in 10 ms steps.
/// </summary>
internal static class Loudness
{
    /// <summary>LUFS of silence and of anything quieter than the absolute gate.</summary>
    public const double Silent = -70;

    private const double Step = 0.01;

    /// <summary>
    /// Integrated loudness: 400 ms blocks every 100 ms, gated at −70 LUFS and then 10 LU under the mean of what
    /// passed. A clip shorter than one block is measured as a single block of its own length.
    /// </summary>
    public static double Integrated(IReadOnlyList<float[]> channels, int sampleRate)
    {
        var blocks = Windows(StepSums(channels, sampleRate), 0.4, 0.1);
        var passed = blocks.Where(b => ToLufs(b) > Silent).ToList();
        if (passed.Count == 0)
            return Silent;
        var relative = ToLufs(passed.Average()) - 10;
        var gated = passed.Where(b => ToLufs(b) > relative).ToList();
        return gated.Count == 0 ? Silent : ToLufs(gated.Average());
    }

    /// <summary>
    /// The loudest window of <paramref name="windowSeconds"/> (0.4 for momentary, 3 for short-term); a clip shorter
    /// than the window is one window of its own length.
    /// </summary>
    public static double MaxWindow(IReadOnlyList<float[]> channels, int sampleRate, double windowSeconds)
    {
        var blocks = Windows(StepSums(channels, sampleRate), windowSeconds, Step);
        return blocks.Count == 0 ? Silent : Math.Max(Silent, ToLufs(blocks.Max()));
    }

    /// <summary>The same figures for a clip's interleaved samples.</summary>
    public static double Integrated(ReadOnlySpan<float> interleaved, int channels, int sampleRate) =>
        Integrated(Deinterleave(interleaved, channels), sampleRate);

    /// <inheritdoc cref="MaxWindow(IReadOnlyList{float[]}, int, double)"/>
    public static double MaxWindow(ReadOnlySpan<float> interleaved, int channels, int sampleRate, double windowSeconds) =>
        MaxWindow(Deinterleave(interleaved, channels), sampleRate, windowSeconds);

    public static double ToLufs(double meanSquareSum) => meanSquareSum <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquareSum);

    public static float[][] Deinterleave(ReadOnlySpan<float> interleaved, int channels)
    {
        var frames = interleaved.Length / channels;
        var result = new float[channels][];
        for (var c = 0; c < channels; c++)
        {
            var channel = result[c] = new float[frames];
            for (var i = 0; i < frames; i++)
                channel[i] = interleaved[i * channels + c];
        }
        return result;
    }

    /// <summary>Weighted squares summed over channels and over each 10 ms step, with the frames in each step.</summary>
    private static (double[] Sums, int[] Frames) StepSums(IReadOnlyList<float[]> channels, int sampleRate)
    {
        var frames = channels[0].Length;
        var step = (int)Math.Round(Step * sampleRate);
        var count = (frames + step - 1) / step;
        var perChannel = new double[channels.Count][];
        Parallel.For(0, channels.Count, c =>
        {
            var shelf = Shelf(sampleRate);
            var rumble = Rumble(sampleRate);
            var samples = channels[c];
            var sums = perChannel[c] = new double[count];
            for (var i = 0; i < frames; i++)
            {
                double z = rumble.Process(shelf.Process(samples[i]));
                sums[i / step] += z * z;
            }
        });
        var total = new double[count];
        var sizes = new int[count];
        for (var k = 0; k < count; k++)
        {
            foreach (var sums in perChannel)
                total[k] += sums[k];
            sizes[k] = Math.Min(step, frames - k * step);
        }
        return (total, sizes);
    }

    // The two weighting stages as analogue prototypes taken to any sample rate; at 48 kHz they give the
    // recommendation's published coefficients to the last digit.
    private static Biquad Shelf(int sampleRate)
    {
        const double hz = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        var k = Math.Tan(Math.PI * hz / sampleRate);
        var vh = Math.Pow(10, gainDb / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / q + k * k;
        return Biquad.FromCoefficients(sampleRate, (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private static Biquad Rumble(int sampleRate)
    {
        const double hz = 38.13547087602444, q = 0.5003270373238773;
        var k = Math.Tan(Math.PI * hz / sampleRate);
        var a0 = 1 + k / q + k * k;
        return Biquad.FromCoefficients(sampleRate, 1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    /// <summary>Mean squares of windows of <paramref name="seconds"/> every <paramref name="hopSeconds"/>.</summary>
    private static List<double> Windows((double[] Sums, int[] Frames) steps, double seconds, double hopSeconds)
    {
        var (sums, sizes) = steps;
        var result = new List<double>();
        if (sums.Length == 0)
            return result;
        var window = Math.Max(1, (int)Math.Round(seconds / Step));
        var hop = Math.Max(1, (int)Math.Round(hopSeconds / Step));
        if (window >= sums.Length)
        {
            result.Add(sums.Sum() / sizes.Sum());
            return result;
        }
        for (var start = 0; start + window <= sums.Length; start += hop)
        {
            double s = 0;
            var n = 0;
            for (var k = start; k < start + window; k++)
            {
                s += sums[k];
                n += sizes[k];
            }
            result.Add(s / n);
        }
        return result;
    }
}
