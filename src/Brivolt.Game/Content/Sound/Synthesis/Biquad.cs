namespace Brivolt.Game.Content.Sound.Synthesis;

/// <summary>
/// Second-order filter (transposed direct form II) with the usual cookbook responses. Coefficients may be set
/// again between samples for sweeps; the state is kept, so a sweep does not click.
/// </summary>
internal sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    private Biquad(int sampleRate) => SampleRate = sampleRate;

    public int SampleRate { get; }

    public static Biquad LowPass(int sampleRate, double hz, double q = 0.7071) => new Biquad(sampleRate).SetLowPass(hz, q);

    public static Biquad HighPass(int sampleRate, double hz, double q = 0.7071) => new Biquad(sampleRate).SetHighPass(hz, q);

    /// <summary>Band pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(int sampleRate, double hz, double q) => new Biquad(sampleRate).SetBandPass(hz, q);

    /// <summary>A filter from normalised coefficients (a0 = 1).</summary>
    public static Biquad FromCoefficients(int sampleRate, double b0, double b1, double b2, double a1, double a2)
    {
        var f = new Biquad(sampleRate);
        f.Set(b0, b1, b2, 1, a1, a2);
        return f;
    }

    public Biquad SetLowPass(double hz, double q = 0.7071)
    {
        var (cos, alpha) = Prewarp(hz, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        return this;
    }

    public Biquad SetHighPass(double hz, double q = 0.7071)
    {
        var (cos, alpha) = Prewarp(hz, q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        return this;
    }

    public Biquad SetBandPass(double hz, double q)
    {
        var (cos, alpha) = Prewarp(hz, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
        return this;
    }

    public float Process(float x)
    {
        var y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return (float)y;
    }

    private (double Cos, double Alpha) Prewarp(double hz, double q)
    {
        // Kept below Nyquist so a sweep that overshoots stays stable.
        var w = 2 * Math.PI * Math.Min(hz, SampleRate * 0.45) / SampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}
