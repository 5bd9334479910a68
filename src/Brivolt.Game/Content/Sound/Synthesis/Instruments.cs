namespace Brivolt.Game.Content.Sound.Synthesis;

/// <summary>
/// The voices of the game's music and effects. Each call renders one note starting at a time in seconds and
/// returns it for mixing; every note starts and ends at zero level, and its noise and phases come from the given
/// seed. The calls share no state, so notes may render in parallel.
/// </summary>
internal static class Instruments
{
    private static readonly double[] PadDetune = [-0.08, 0.0, 0.07];
    private static readonly float[] PadPan = [-0.7f, 0f, 0.7f];

    /// <summary>
    /// A soft pad chord: three slightly detuned saws per note spread across the channels, through a steep low pass
    /// at <paramref name="cutoffHz"/>, with a slow swell and a long release after <paramref name="gate"/>.
    /// </summary>
    public static NoteBlock Pad(int sr, double start, double gate, IReadOnlyList<int> notes, float gain, double cutoffHz, uint seed)
    {
        // The pad holds nothing near the top of the band, so it is made at half the rate and doubled back by
        // interpolation: half the cost, and what the interpolation mirrors lands above 20 kHz some 50 dB down.
        var rate = sr / 2;
        var env = new Envelope(0.9, 1.2, 0.8, 1.8);
        var frames = (int)(env.Length(gate) * rate) + 1;
        var noise = new NoiseSource(seed);
        var voices = notes.Count * PadDetune.Length;
        var steps = new double[voices];
        var phases = new double[voices];
        var gainL = new float[voices];
        var gainR = new float[voices];
        for (var v = 0; v < voices; v++)
        {
            steps[v] = Wave.NoteHz(notes[v / PadDetune.Length] + PadDetune[v % PadDetune.Length]) / rate;
            phases[v] = noise.NextUnit();
            (gainL[v], gainR[v]) = SampleTrack.PanGains(PadPan[v % PadDetune.Length]);
        }
        var level = gain / FloatMath.Sqrt(voices);
        // Every note of the chord shares the envelope, so the chord is filtered once as a whole.
        Biquad l1 = Biquad.LowPass(rate, cutoffHz, 0.6), l2 = Biquad.LowPass(rate, cutoffHz, 0.6);
        Biquad r1 = Biquad.LowPass(rate, cutoffHz, 0.6), r2 = Biquad.LowPass(rate, cutoffHz, 0.6);
        float[] lowL = new float[frames], lowR = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            float l = 0, r = 0;
            for (var v = 0; v < voices; v++)
            {
                var s = Wave.Saw(phases[v], steps[v]);
                phases[v] += steps[v];
                if (phases[v] >= 1)
                    phases[v] -= 1;
                l += s * gainL[v];
                r += s * gainR[v];
            }
            var e = (float)env.Level((double)i / rate, gate) * level;
            lowL[i] = e * l2.Process(l1.Process(l));
            lowR[i] = e * r2.Process(r1.Process(r));
        }
        return new NoteBlock((int)Math.Round(start * sr), Doubled(lowL), Doubled(lowR));
    }

    /// <summary>Twice the samples, the new ones halfway between their neighbours.</summary>
    private static float[] Doubled(float[] low)
    {
        var full = new float[2 * (low.Length - 1)];
        for (var i = 0; i + 1 < low.Length; i++)
        {
            full[2 * i] = low[i];
            full[2 * i + 1] = 0.5f * (low[i] + low[i + 1]);
        }
        return full;
    }

    /// <summary>A struck frequency-modulated tone (see <see cref="BellTone"/>).</summary>
    public static NoteBlock Bell(int sr, double start, double midi, float velocity, float pan, BellTone tone)
    {
        var hz = Wave.NoteHz(midi);
        var frames = (int)(tone.Length * sr);
        var first = (int)Math.Round(start * sr);
        var (gl, gr) = SampleTrack.PanGains(pan);
        // Exponential fades as per-sample factors: the same curves as exp(−t/τ) without an exp per sample.
        var index = tone.Index / (2 * Math.PI);
        double level = velocity, partial = tone.Partial;
        double indexFade = Math.Exp(-1.0 / (tone.IndexTau * sr)), levelFade = Math.Exp(-1.0 / (tone.Tau * sr));
        var partialFade = Math.Exp(-1.0 / (tone.PartialTau * sr));
        double carrier = 0, carrierStep = hz / sr;
        Rotor modulator = new(hz * tone.ModRatio / sr), overtone = new(hz * tone.PartialRatio / sr);
        var block = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var s = Wave.Sine(carrier + index * modulator.Sin) + partial * overtone.Sin;
            block[i] = (float)(s * level);
            carrier = Wave.Advance(carrier, carrierStep);
            modulator.Next();
            overtone.Next();
            index *= indexFade;
            level *= levelFade;
            partial *= partialFade;
        }
        Envelope.ShapeStrike(block, sr, 0.003);
        return new NoteBlock(first, block, null, gl, gr);
    }

    /// <summary>
    /// A plucked string (a noise burst circulating in a tuned, damped delay line) that dies away over
    /// <paramref name="length"/> seconds; <paramref name="brightness"/> 0..1 sets the pick's hardness.
    /// </summary>
    public static NoteBlock Pluck(int sr, double start, double midi, float velocity, float pan, double length, double brightness, uint seed)
    {
        var hz = Wave.NoteHz(midi);
        var period = sr / hz;
        // The averaging filter delays half a sample; an all-pass tunes the remaining fraction.
        var n = (int)Math.Floor(period - 0.6);
        var d = period - 0.5 - n;
        var c = (1 - d) / (1 + d);
        var line = new float[n];
        var noise = new NoiseSource(seed);
        var smooth = 0f;
        var pole = (float)(1 - Math.Clamp(brightness, 0.05, 1));
        for (var i = 0; i < n; i++)
            line[i] = smooth = smooth * pole + noise.Next() * (1 - pole);
        var mean = line.Average();
        for (var i = 0; i < n; i++)
            line[i] -= mean;

        var loss = (float)Math.Pow(0.001, 1 / (hz * length));
        var frames = (int)(length * sr);
        var first = (int)Math.Round(start * sr);
        var (gl, gr) = SampleTrack.PanGains(pan);
        float previous = 0, apIn = 0, apOut = 0;
        var at = 0;
        var block = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var x = line[at];
            var averaged = 0.5f * (x + previous) * loss;
            previous = x;
            var tuned = (float)(c * averaged + apIn - c * apOut);
            apIn = averaged;
            apOut = tuned;
            line[at] = tuned;
            if (++at == n)
                at = 0;
            block[i] = x * velocity;
        }
        Envelope.ShapeStrike(block, sr, 0.002);
        return new NoteBlock(first, block, null, gl, gr);
    }

    /// <summary>A round bass note: a sine with a little second and third harmonic.</summary>
    public static NoteBlock Bass(int sr, double start, double gate, double midi, float velocity)
    {
        var env = new Envelope(0.015, 0.4, 0.6, 0.15);
        var frames = (int)(env.Length(gate) * sr);
        var first = (int)Math.Round(start * sr);
        var block = new float[frames];
        var fundamental = new Rotor(Wave.NoteHz(midi) / sr);
        for (var i = 0; i < frames; i++)
        {
            // The harmonics from the fundamental alone: sin 2x = 2 sin x cos x, sin 3x = sin x (3 − 4 sin² x).
            double sin = fundamental.Sin, cos = fundamental.Cos;
            var s = sin + 0.22 * 2 * sin * cos + 0.06 * sin * (3 - 4 * sin * sin);
            block[i] = (float)(s * velocity * env.Level((double)i / sr, gate));
            fundamental.Next();
        }
        return new NoteBlock(first, block, null);
    }

    /// <summary>A breathy flute-like lead with a vibrato that grows in as the note is held.</summary>
    public static NoteBlock Lead(int sr, double start, double gate, double midi, float velocity, float pan, uint seed)
    {
        var env = new Envelope(0.08, 0.5, 0.75, 0.3);
        var hz = Wave.NoteHz(midi);
        var frames = (int)(env.Length(gate) * sr);
        var first = (int)Math.Round(start * sr);
        var (gl, gr) = SampleTrack.PanGains(pan);
        var noise = new NoiseSource(seed);
        var breath = Biquad.BandPass(sr, hz * 2, 2.0);
        var phase = 0.0;
        var block = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / sr;
            var depth = 0.12 * Math.Clamp((t - 0.25) / 0.4, 0, 1);
            phase += hz * Math.Pow(2, depth * Wave.Sine(5.2 * t) / 12) / sr;
            var tone = 0.8f * Wave.Sine(phase) + 0.2f * Wave.Triangle(phase) + 0.05f * breath.Process(noise.Next());
            var s = tone * velocity * (float)env.Level(t, gate);
            block[i] = s;
        }
        return new NoteBlock(first, block, null, gl, gr);
    }

    /// <summary>A soft, short shaker tick.</summary>
    public static NoteBlock Tick(int sr, double start, float velocity, float pan, uint seed)
    {
        const double length = 0.09;
        var frames = (int)(length * sr);
        var first = (int)Math.Round(start * sr);
        var (gl, gr) = SampleTrack.PanGains(pan);
        var noise = new NoiseSource(seed);
        var high = Biquad.HighPass(sr, 6500, 0.7);
        var band = Biquad.BandPass(sr, 9000, 0.8);
        var block = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var s = band.Process(high.Process(noise.Next())) * velocity * (float)Envelope.Strike((double)i / sr, 0.002, 0.02, length);
            block[i] = s;
        }
        return new NoteBlock(first, block, null, gl, gr);
    }
}
