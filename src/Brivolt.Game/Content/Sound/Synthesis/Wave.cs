namespace Brivolt.Game.Content.Sound.Synthesis;

/// <summary>
/// Band-limited-enough oscillator shapes as pure functions of phase, counted in cycles (any real number; only its
/// fractional part matters). Pure functions keep every voice deterministic and free of hidden state.
/// </summary>
internal static class Wave
{
    private const int TableSize = 4096;

    // A table with linear interpolation is a few times faster than FloatMath.Sin and accurate to ~3e-7.
    private static readonly float[] SineTable = BuildSineTable();

    public static float Sine(double phase)
    {
        var p = (phase - Math.Floor(phase)) * TableSize;
        var i = (int)p;
        var f = (float)(p - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>Rising sawtooth with a polynomial correction at the wrap; <paramref name="step"/> is cycles per sample.</summary>
    public static float Saw(double phase, double step)
    {
        // Callers that keep the phase in [0, 1) skip the floor.
        var p = phase is >= 0 and < 1 ? phase : phase - Math.Floor(phase);
        return (float)(2 * p - 1 - PolyBlep(p, step));
    }

    /// <summary>Square wave with corrected edges; <paramref name="step"/> is cycles per sample.</summary>
    public static float Square(double phase, double step)
    {
        var p = phase - Math.Floor(phase);
        var v = p < 0.5 ? 1.0 : -1.0;
        v += PolyBlep(p, step);
        var q = p + 0.5;
        v -= PolyBlep(q - Math.Floor(q), step);
        return (float)v;
    }

    public static float Triangle(double phase)
    {
        var p = phase - Math.Floor(phase);
        return (float)(4 * Math.Abs(p - 0.5) - 1);
    }

    /// <summary>The next phase, kept in [0, 1).</summary>
    public static double Advance(double phase, double step)
    {
        phase += step;
        return phase >= 1 ? phase - Math.Floor(phase) : phase;
    }

    /// <summary>Frequency of a MIDI note number, A4 = 69 = 440 Hz.</summary>
    public static double NoteHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static double PolyBlep(double p, double step)
    {
        if (p < step)
        {
            var t = p / step;
            return t + t - t * t - 1;
        }
        if (p > 1 - step)
        {
            var t = (p - 1) / step;
            return t * t + t + t + 1;
        }
        return 0;
    }

    private static float[] BuildSineTable()
    {
        var table = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
            table[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return table;
    }
}
