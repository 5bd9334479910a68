namespace Brivolt.Game.Content.Sound.Synthesis;

/// <summary>
/// A room: eight damped feedback combs in parallel, then four all-pass diffusers, per channel, the right channel's
/// lines a little longer for width. Wet signal only.
/// </summary>
internal sealed class Reverb : IStereoEffect
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassLengths = [556, 441, 341, 225];
    private const int StereoSpread = 23;
    private const float InputGain = 0.015f;

    private readonly Line[] _combsL, _combsR, _passesL, _passesR;
    private readonly float _feedback, _damp;

    /// <param name="size">0..1, longer tail towards 1.</param>
    /// <param name="damping">0..1, darker tail towards 1.</param>
    public Reverb(int sampleRate, float size, float damping)
    {
        var scale = sampleRate / 44100.0;
        _feedback = size * 0.28f + 0.7f;
        _damp = damping * 0.4f;
        _combsL = CombLengths.Select(n => new Line(Scaled(n, scale))).ToArray();
        _combsR = CombLengths.Select(n => new Line(Scaled(n + StereoSpread, scale))).ToArray();
        _passesL = AllPassLengths.Select(n => new Line(Scaled(n, scale))).ToArray();
        _passesR = AllPassLengths.Select(n => new Line(Scaled(n + StereoSpread, scale))).ToArray();
    }

    public void Process(float[] inLeft, float[] inRight, float[] outLeft, float[] outRight)
    {
        var input = new float[inLeft.Length];
        for (var i = 0; i < input.Length; i++)
            input[i] = (inLeft[i] + inRight[i]) * InputGain;
        // The channels share nothing but the input, so they run side by side.
        Parallel.Invoke(() => Channel(input, outLeft, _combsL, _passesL), () => Channel(input, outRight, _combsR, _passesR));
    }

    private void Channel(float[] input, float[] output, Line[] combs, Line[] passes)
    {
        Array.Clear(output);
        foreach (var comb in combs)
            comb.Comb(input, output, _feedback, _damp);
        foreach (var pass in passes)
            pass.AllPass(output);
    }

    private static int Scaled(int length, double scale) => Math.Max(1, (int)Math.Round(length * scale));

    private sealed class Line(int length)
    {
        private readonly float[] _line = new float[length];
        private int _at;
        private float _store;

        /// <summary>Adds this comb's response to <paramref name="input"/> into <paramref name="sum"/>.</summary>
        public void Comb(float[] input, float[] sum, float feedback, float damp)
        {
            var line = _line;
            int at = _at, n = line.Length;
            var store = _store;
            for (var i = 0; i < input.Length; i++)
            {
                var output = line[at];
                store = output * (1 - damp) + store * damp;
                line[at] = input[i] + store * feedback;
                if (++at == n)
                    at = 0;
                sum[i] += output;
            }
            // Flush a decayed room to zero instead of grinding through subnormal numbers.
            _store = FloatMath.Abs(store) < 1e-20f ? 0 : store;
            _at = at;
        }

        /// <summary>Diffuses <paramref name="signal"/> in place.</summary>
        public void AllPass(float[] signal)
        {
            var line = _line;
            int at = _at, n = line.Length;
            for (var i = 0; i < signal.Length; i++)
            {
                var delayed = line[at];
                line[at] = signal[i] + delayed * 0.5f;
                if (++at == n)
                    at = 0;
                signal[i] = delayed - signal[i];
            }
            _at = at;
        }
    }
}
