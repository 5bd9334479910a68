namespace Brivolt.Game.Tests.Content;

/// <summary>How a loop's jump from its last sample back to its first compares with what happens inside the loop.</summary>
internal static class LoopSeam
{
    /// <summary>What changes from just before a bar line to just after it.</summary>
    /// <param name="Level">change of mean square level, dB</param>
    /// <param name="Shape">RMS of the third-octave level differences, dB</param>
    /// <param name="Click">energy of the second difference (what a click is made of) in 256 samples centred on the line</param>
    public readonly record struct Change(double Level, double Shape, double Click);

    /// <summary>The seam's sample step over the 99.9th percentile of the steps inside the loop: at most 1 for no jump.</summary>
    public static double StepRatio(float[] channel)
    {
        var steps = new double[channel.Length - 1];
        for (var i = 0; i < steps.Length; i++)
            steps[i] = Math.Abs(channel[i + 1] - channel[i]);
        Array.Sort(steps);
        return Math.Abs(channel[0] - channel[^1]) / steps[(int)(0.999 * (steps.Length - 1))];
    }

    /// <summary>
    /// The change across the seam and across each of the loop's other <paramref name="bars"/> − 1 bar lines,
    /// comparing the <paramref name="window"/> samples on either side.
    /// </summary>
    public static (Change Seam, Change[] Others) AcrossBarLines(float[] signal, int sampleRate, int bars, int window = 4096)
    {
        Change At(int line)
        {
            var before = Slice(signal, line - window, window);
            var after = Slice(signal, line, window);
            var level = Math.Abs(10 * Math.Log10(MeanSquare(after) / MeanSquare(before)));
            var a = Spectrum.Levels(Spectrum.BandPower(before, sampleRate, window));
            var b = Spectrum.Levels(Spectrum.BandPower(after, sampleRate, window));
            var shape = Math.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Average());
            double click = 0;
            for (var k = -128; k < 128; k++)
            {
                var d = Sample(signal, line + k + 1) - 2 * Sample(signal, line + k) + Sample(signal, line + k - 1);
                click += d * d;
            }
            return new Change(level, shape, click);
        }
        var others = Enumerable.Range(1, bars - 1).Select(b => At((int)((long)b * signal.Length / bars))).ToArray();
        return (At(0), others);
    }

    private static float Sample(float[] s, int i) => s[((i % s.Length) + s.Length) % s.Length];

    private static float[] Slice(float[] s, int start, int length)
    {
        var result = new float[length];
        for (var i = 0; i < length; i++)
            result[i] = Sample(s, start + i);
        return result;
    }

    private static double MeanSquare(float[] s) => s.Average(x => (double)x * x);
}
