using Brivolt.Game.Content.Sound.Synthesis;

namespace Brivolt.Game.Tests.Content;

public sealed class SynthesisTests
{
    [Theory]
    // A sine at a quarter of the sample rate, 45° off its samples: every sample reads 0.707 of the crest.
    [InlineData(11025.0, Math.PI / 4, 0.9, -0.92, true)]
    // On its samples the crest is a sample, and the true peak is the sample peak.
    [InlineData(11025.0, 0.0, 0.9, -0.92, false)]
    [InlineData(441.0, 0.3, 0.5, -6.02, false)]
    public void The_true_peak_finds_the_crest_between_the_samples(double hz, double phase, double amplitude, double expectedDb, bool samplesMissIt)
    {
        // Whole periods of both sines, so the loop has no seam.
        var s = new float[4400];
        for (var i = 0; i < s.Length; i++)
            s[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / 44100 + phase));
        Assert.Equal(expectedDb, TruePeak.Db(s, loops: true), 0.1);
        Assert.Equal(samplesMissIt, 20 * Math.Log10(s.Max(Math.Abs)) < expectedDb - 2.5);
    }

    [Fact]
    public void Mastering_keeps_a_sharp_click_under_the_true_peak_ceiling()
    {
        // A square burst: its samples sit at the ceiling, its edges overshoot between them.
        var t = new SampleTrack(4410, 1, false);
        for (var i = 1000; i < 1400; i++)
            t.Left[i] = (i / 7) % 2 == 0 ? 0.95f : -0.95f;
        Dynamics.SoftLimit(t, -1.3);
        Assert.True(TruePeak.Db(t.Left, false) > -1.0, "the fixture overshoots after the sample limiter alone");
        Dynamics.KeepTruePeakUnder(t, Dynamics.TruePeakCeilingDb);
        Assert.True(TruePeak.Db(t.Left, false) <= -1.0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_note_past_the_end_wraps_round_a_loop_and_is_cut_from_a_one_shot(bool loops)
    {
        var track = new SampleTrack(100, 1, loops);
        var note = Enumerable.Repeat(1f, 30).ToArray();

        // The note covers frames 90 to 119 of a 100-frame track, so 20 frames are left over; a
        // loop puts them at 0 to 19.
        track.AddBlock(90, note, 1f, 1f);

        Assert.All(track.Left[90..], v => Assert.Equal(1f, v));
        Assert.All(track.Left[..20], v => Assert.Equal(loops ? 1f : 0f, v));
        Assert.All(track.Left[20..90], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Meter_reads_a_stereo_1_kHz_tone_at_its_level()
    {
        // The broadcast meters' calibration case: −23 dBFS on both channels reads −23 LUFS.
        var tone = Tone(997, -23, 20);

        Assert.InRange(Loudness.Integrated([tone, tone], 48000), -23.1, -22.9);
    }

    [Fact]
    public void Meter_gates_out_quiet_passages_more_than_10_LU_down()
    {
        // 10 s at −36, 60 s at −23, 10 s at −36: the quiet ends fall under the relative gate.
        float[] signal = [.. Tone(997, -36, 10), .. Tone(997, -23, 60), .. Tone(997, -36, 10)];

        // Averaged over all 80 s without the gate, the reading would be about −24.2 and miss this
        // range.
        Assert.InRange(Loudness.Integrated([signal, signal], 48000), -23.1, -22.9);
    }

    [Fact]
    public void Ceiling_holds_every_sample_under_it_and_leaves_quiet_ones_alone()
    {
        var track = new SampleTrack(2001, 1, false);
        // The ramp runs from −10 to 10: frame 1050 holds 0.5, 1200 holds 2 and 1300 holds 3.
        for (var i = 0; i < track.Frames; i++)
            track.Left[i] = (i - 1000) / 100f;

        Dynamics.SoftLimit(track, -1.3);

        var ceiling = Dynamics.DbToGain(-1.3);
        Assert.All(track.Left, v => Assert.True(Math.Abs(v) <= ceiling));
        Assert.Equal(0.5f, track.Left[1050]);
        Assert.True(track.Left[1300] > track.Left[1200], "louder input must stay louder under the ceiling");
    }

    private static float[] Tone(double hz, double dbfs, double seconds)
    {
        // The level is that of the sine's peak, so −23 gives an amplitude of about 0.071.
        var amplitude = Math.Pow(10, dbfs / 20);
        return Enumerable.Range(0, (int)(seconds * 48000)).Select(i => (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / 48000))).ToArray();
    }
}
