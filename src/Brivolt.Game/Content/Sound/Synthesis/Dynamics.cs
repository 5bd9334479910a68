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
