namespace Brivolt.Game.Content.Sound.Synthesis;

/// <summary>
/// Attack–decay–sustain–release level over time. Attack and release follow smooth curves that start and end
/// with zero level, so a note never begins or ends with a step.
/// </summary>
internal readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Level at <paramref name="t"/> seconds for a note held <paramref name="gate"/> seconds; 0 from gate + release on.</summary>
    public double Level(double t, double gate)
    {
        if (t < 0)
            return 0;
        if (t >= gate)
        {
            var u = (t - gate) / Release;
            return u >= 1 ? 0 : Held(gate) * (1 - u) * (1 - u);
        }
        return Held(t);
    }

    /// <summary>Seconds from the note's start until it is silent.</summary>
    public double Length(double gate) => gate + Release;

    private double Held(double t)
    {
        if (t < Attack)
        {
            var u = t / Attack;
            return u * u * (3 - 2 * u);
        }
        return Sustain + (1 - Sustain) * Math.Exp(-(t - Attack) / Decay);
    }

    /// <summary>
    /// A struck sound: a short rise, an exponential fall with time constant <paramref name="tau"/>, and a fade to
    /// exactly zero over the last fifth of <paramref name="length"/>.
    /// </summary>
    public static double Strike(double t, double attack, double tau, double length) =>
        StrikeShape(t, attack, length) * Math.Exp(-t / tau);

    /// <summary><see cref="Strike"/> without its exponential fall: the rise and the closing fade only.</summary>
    public static double StrikeShape(double t, double attack, double length)
    {
        if (t < 0 || t >= length)
            return 0;
        var rise = t < attack ? Math.Sin(0.5 * Math.PI * t / attack) : 1;
        var fadeStart = length * 0.8;
        return t < fadeStart ? rise : rise * Math.Cos(0.5 * Math.PI * (t - fadeStart) / (length - fadeStart));
    }

    /// <summary>
    /// Applies <see cref="StrikeShape"/> to a whole note in place (its length is the block's), touching only the
    /// rise and the closing fade.
    /// </summary>
    public static void ShapeStrike(Span<float> block, int sampleRate, double attack)
    {
        var rise = Math.Min(block.Length, (int)(attack * sampleRate));
        for (var i = 0; i < rise; i++)
            block[i] *= (float)Math.Sin(0.5 * Math.PI * i / (attack * sampleRate));
        var fadeStart = (int)Math.Ceiling(block.Length * 0.8);
        var fade = block.Length - fadeStart;
        for (var i = fadeStart; i < block.Length; i++)
            block[i] *= (float)Math.Cos(0.5 * Math.PI * (i - fadeStart + 1) / fade);
    }
}
