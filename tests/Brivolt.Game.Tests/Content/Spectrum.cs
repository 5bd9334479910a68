using System.Numerics;

namespace Brivolt.Game.Tests.Content;

/// <summary>Averaged power spectra of a signal, by third-octave band, for comparing sounds.</summary>
internal static class Spectrum
{
    /// <summary>Centres of the third-octave bands from 50 Hz to 16 kHz.</summary>
    public static readonly double[] BandCentres = Enumerable.Range(0, 26).Select(k => 50 * Math.Pow(2, k / 3.0)).ToArray();

    /// <summary>
    /// Mean power per band over Hann-windowed frames of <paramref name="size"/> samples (half overlapping) of
    /// <paramref name="signal"/>; a signal shorter than one frame is zero-padded.
    /// </summary>
    public static double[] BandPower(ReadOnlySpan<float> signal, int sampleRate, int size = 2048)
    {
        var bands = new double[BandCentres.Length];
        var frames = 0;
        for (var start = 0; frames == 0 || start + size <= signal.Length; start += size / 2)
        {
            var buffer = new Complex[size];
            for (var i = 0; i < size && start + i < signal.Length; i++)
                buffer[i] = signal[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size));
            Transform(buffer);
            for (var bin = 1; bin < size / 2; bin++)
            {
                var band = BandOf((double)bin * sampleRate / size);
                if (band >= 0)
                    bands[band] += buffer[bin].Magnitude * buffer[bin].Magnitude;
            }
            frames++;
        }
        for (var b = 0; b < bands.Length; b++)
            bands[b] /= frames;
        return bands;
    }

    /// <summary>Power-weighted mean frequency, Hz.</summary>
    public static double Centroid(ReadOnlySpan<float> signal, int sampleRate)
    {
        var power = BandPower(signal, sampleRate);
        return power.Select((p, b) => p * BandCentres[b]).Sum() / power.Sum();
    }

    /// <summary>Cosine of the angle between two band-power profiles: 1 for the same spectral shape.</summary>
    public static double Similarity(double[] a, double[] b)
    {
        double dot = 0, na = 0, nb = 0;
        for (var i = 0; i < a.Length; i++)
        {
            dot += a[i] * b[i];
            na += a[i] * a[i];
            nb += b[i] * b[i];
        }
        return dot / Math.Sqrt(na * nb);
    }

    /// <summary>Band levels in dB, floored 60 dB under the strongest band so silent bands do not dominate a distance.</summary>
    public static double[] Levels(double[] power)
    {
        var floor = power.Max() * 1e-6;
        return power.Select(p => 10 * Math.Log10(Math.Max(p, floor) + 1e-30)).ToArray();
    }

    private static int BandOf(double hz)
    {
        for (var b = 0; b < BandCentres.Length; b++)
        {
            if (hz >= BandCentres[b] * Math.Pow(2, -1 / 6.0) && hz < BandCentres[b] * Math.Pow(2, 1 / 6.0))
                return b;
        }
        return -1;
    }

    private static void Transform(Complex[] a)
    {
        var n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
                (a[i], a[j]) = (a[j], a[i]);
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            var unit = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (var i = 0; i < n; i += len)
            {
                Complex w = 1;
                for (var j = 0; j < len / 2; j++)
                {
                    var u = a[i + j];
                    var v = a[i + j + len / 2] * w;
                    a[i + j] = u + v;
                    a[i + j + len / 2] = u - v;
                    w *= unit;
                }
            }
        }
    }
}
