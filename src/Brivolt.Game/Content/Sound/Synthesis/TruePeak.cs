namespace Brivolt.Game.Content.Sound.Synthesis;

/// <summary>
/// The true peak of a clip as a player's converter reconstructs it: the samples read four times over, the three
/// points between each pair interpolated by a windowed sinc (64 taps a phase), the largest magnitude in dBTP.
/// Without it a clip whose samples stay under the ceiling can still overshoot between them, most on sharp clicks.
/// </summary>
internal static class TruePeak
{
    /// <summary>Times over the sample rate the signal is read.</summary>
    public const int Oversampling = 4;

    private const int HalfTaps = 32;

    // Phase k (1..3) holds the taps for the point k/4 of the way from sample i to i + 1.
    private static readonly float[][] Phases = Build();

    /// <summary>The true peak of <paramref name="samples"/> in dBTP; a loop is read across its seam.</summary>
    public static double Db(float[] samples, bool loops)
    {
        var peak = Linear(samples, loops);
        return peak <= 0 ? double.NegativeInfinity : 20 * Math.Log10(peak);
    }

    /// <summary>The true peak of <paramref name="samples"/> as a magnitude (1 = full scale).</summary>
    public static double Linear(float[] samples, bool loops)
    {
        var n = samples.Length;
        var peak = 0.0;
        for (var i = 0; i < n; i++)
            peak = Math.Max(peak, Math.Abs(samples[i]));
        for (var i = 0; i < n; i++)
        {
            // Between samples 12 dB under the peak nothing reaches it: only the loud stretches are read finely.
            if (Math.Abs(samples[i]) < peak * 0.25 && Math.Abs(samples[(i + 1) % n]) < peak * 0.25)
                continue;
            for (var k = 1; k < Oversampling; k++)
            {
                var taps = Phases[k];
                var sum = 0.0;
                for (var t = 0; t < taps.Length; t++)
                {
                    var j = i + t - HalfTaps + 1;
                    if (j < 0 || j >= n)
                    {
                        if (!loops)
                            continue;
                        j = ((j % n) + n) % n;
                    }
                    sum += samples[j] * taps[t];
                }
                peak = Math.Max(peak, Math.Abs(sum));
            }
        }
        return peak;
    }

    private static float[][] Build()
    {
        var phases = new float[Oversampling][];
        for (var k = 1; k < Oversampling; k++)
        {
            var taps = new float[2 * HalfTaps];
            for (var t = 0; t < taps.Length; t++)
            {
                // Distance from the interpolated point to sample i + t − HalfTaps + 1.
                var x = t - HalfTaps + 1 - (double)k / Oversampling;
                var sinc = Math.Abs(x) < 1e-12 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                var window = 0.5 + 0.5 * Math.Cos(Math.PI * x / (HalfTaps + 1));
                taps[t] = (float)(sinc * window);
            }
            phases[k] = taps;
        }
        return phases;
    }
}
