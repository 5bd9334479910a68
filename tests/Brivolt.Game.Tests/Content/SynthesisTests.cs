/*
 * Tests the synthesis helpers on small signals whose right answer can be worked out by hand:
 * placing a note in a track, metering loudness and limiting peaks. Tone supplies the 48 kHz sines
 * that the meter tests read.
 */
using Brivolt.Game.Content.Sound.Synthesis;

namespace Brivolt.Game.Tests.Content;

public sealed class SynthesisTests
{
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
