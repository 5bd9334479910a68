namespace Brivolt.Game.Content.Sound.Synthesis;

/// <summary>Final level of a clip: gain to a loudness, then a soft ceiling that no sample can pass.</summary>
internal static class Dynamics
{
    public static float DbToGain(double db) => (float)Math.Pow(10, db / 20);

    /// <summary>
    /// Scales <paramref name="track"/> so its loudness (the loudest <paramref name="windowSeconds"/> window, or the
    /// integrated figure when null) is <paramref name="targetLufs"/>, then limits it under <paramref name="ceilingDb"/>.
    /// </summary>
    public static void Master(SampleTrack track, double targetLufs, double ceilingDb, double? windowSeconds = null)
    {
        float[][] channels = track.Channels == 2 ? [track.Left, track.Right] : [track.Left];
        var now = windowSeconds is { } w
            ? Loudness.MaxWindow(channels, track.SampleRate, w)
            : Loudness.Integrated(channels, track.SampleRate);
        if (now > Loudness.Silent)
            track.Scale(DbToGain(targetLufs - now));
        SoftLimit(track, ceilingDb);
        KeepTruePeakUnder(track, TruePeakCeilingDb);
    }

    /// <summary>The most any clip may reach between its samples, as a player's converter rebuilds them, in dBTP.</summary>
    public const double TruePeakCeilingDb = -1.0;

    /// <summary>
    /// Bends the peaks down further, as <see cref="SoftLimit"/> does, until the true peak (<see cref="TruePeak"/>) is
    /// under <paramref name="ceilingDb"/>; only the few loudest samples move, so the loudness stays as it was.
    /// </summary>
    public static void KeepTruePeakUnder(SampleTrack track, double ceilingDb)
    {
        // A small margin under the ceiling, for the rounding of the 16-bit copy that plays.
        var target = ceilingDb - 0.05;
        var sampleCeiling = SamplePeakDb(track);
        for (var pass = 0; pass < 8; pass++)
        {
            var over = Math.Max(TruePeak.Db(track.Left, track.Loops), track.Channels == 2 ? TruePeak.Db(track.Right, track.Loops) : double.NegativeInfinity) - target;
            if (over <= 0)
                return;
            sampleCeiling -= over;
            SoftLimit(track, sampleCeiling);
        }
        // Still over after bending the peaks: the whole clip goes down by what is left.
        var rest = Math.Max(TruePeak.Db(track.Left, track.Loops), track.Channels == 2 ? TruePeak.Db(track.Right, track.Loops) : double.NegativeInfinity) - target;
        if (rest > 0)
            track.Scale(DbToGain(-rest));
    }

    private static double SamplePeakDb(SampleTrack track)
    {
        var peak = 0f;
        foreach (var s in track.Left)
            peak = Math.Max(peak, FloatMath.Abs(s));
        if (track.Channels == 2)
        {
            foreach (var s in track.Right)
                peak = Math.Max(peak, FloatMath.Abs(s));
        }
        return peak <= 0 ? -120 : 20 * Math.Log10(peak);
    }

    /// <summary>
    /// Leaves samples under 3 dB below the ceiling untouched and bends louder ones smoothly towards the ceiling,
    /// which they never pass. Memoryless, so it keeps a loop seamless.
    /// </summary>
    public static void SoftLimit(SampleTrack track, double ceilingDb)
    {
        var ceiling = DbToGain(ceilingDb);
        var knee = ceiling * DbToGain(-3);
        var room = ceiling - knee;
        Limit(track.Left);
        if (track.Channels == 2)
            Limit(track.Right);

        void Limit(float[] s)
        {
            for (var i = 0; i < s.Length; i++)
            {
                var a = FloatMath.Abs(s[i]);
                if (a > knee)
                    s[i] = FloatMath.CopySign(knee + room * FloatMath.Tanh((a - knee) / room), s[i]);
            }
        }
    }
}
