/*
 * Checks that the two music clips loop without an audible join and lose almost nothing in their
 * compact form. The loops come from GeneratedClips and the measures from LoopSeam, which sets the
 * seam against what the same music does inside. A last test runs those measures on a badly cut
 * sine, to show that they do catch a fault.
 */
using Brivolt.Game.Content.Sound;
using Xunit.Abstractions;

namespace Brivolt.Game.Tests.Content;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(nameof(GeneratedClips))]
public sealed class MusicLoopTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> Loops => new() { { GameSounds.Theme, MenuTheme.Bars }, { GameSounds.ThemePlay, PlayTheme.Bars } };

    [Theory]
    [MemberData(nameof(Loops))]
    public void The_music_is_played_compact_within_half_a_16_bit_step_of_its_synthesis(string name, int bars)
    {
        var played = GeneratedClips.Get(name);
        // Synthesised afresh, since the shared clip is already compact and could not serve as its
        // own reference.
        var made = name == GameSounds.Theme ? MenuTheme.Create(name) : PlayTheme.Create(name);

        Assert.True(bars > 0);
        Assert.NotNull(played.Pcm16);
        Assert.Equal(made.Samples.Length, played.Count);
        var worst = made.Samples.Zip(played.Samples, (a, b) => Math.Abs(a - b)).Max();
        // Rounding to the nearest 16-bit value is off by at most half a step; the extra 0.01
        // leaves room for float arithmetic.
        Assert.True(worst <= 0.51f * Brivolt.Platform.Audio.AudioClip.Pcm16Step, $"{name}: off by {worst / Brivolt.Platform.Audio.AudioClip.Pcm16Step:0.00} steps");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Seam_is_no_bigger_a_step_than_the_loop_makes_inside(string name, int bars)
    {
        Assert.True(bars > 0);
        // Channels are measured one at a time, so a jump in one cannot be thinned out by averaging
        // it with another.
        foreach (var channel in GeneratedClips.Channels(GeneratedClips.Get(name)))
        {
            var step = LoopSeam.StepRatio(channel);
            output.WriteLine($"{name}: seam step {Math.Abs(channel[0] - channel[^1]):0.00000} = {step:0.000} × the 99.9th percentile step inside");

            Assert.True(step <= 1, $"{name}: the seam jumps {step:0.00} × the loop's large steps");
        }
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Seam_changes_level_spectrum_and_sharpness_no_more_than_the_other_bar_lines(string name, int bars)
    {
        foreach (var channel in GeneratedClips.Channels(GeneratedClips.Get(name)))
        {
            var (seam, others) = LoopSeam.AcrossBarLines(channel, 44100, bars);
            output.WriteLine(FormattableString.Invariant(
                $"{name}: across the seam level {seam.Level:0.00} dB, shape {seam.Shape:0.00} dB, click {seam.Click:0.00000}; at the other bar lines at most {others.Max(o => o.Level):0.00} dB, {others.Max(o => o.Shape):0.00} dB, {others.Max(o => o.Click):0.00000}"));

            // The music sets its own limits: the seam may change as much as the largest change at
            // another bar line, so a loop with strong bar changes is allowed a stronger seam.
            Assert.True(seam.Level <= others.Max(o => o.Level), $"{name}: level jumps {seam.Level:0.00} dB at the seam");
            Assert.True(seam.Shape <= others.Max(o => o.Shape), $"{name}: spectrum changes {seam.Shape:0.00} dB at the seam");
            Assert.True(seam.Click <= others.Max(o => o.Click), $"{name}: the seam is sharper ({seam.Click:0.00000}) than any bar line");
        }
    }

    [Fact]
    public void A_loop_cut_mid_cycle_is_caught_by_the_seam_measures()
    {
        // 440.25 cycles in one second: the last sample is near a crest, the first at zero.
        var sine = Enumerable.Range(0, 44100).Select(i => (float)(0.5 * Math.Sin(2 * Math.PI * 440.25 * i / 44100))).ToArray();
        var (seam, others) = LoopSeam.AcrossBarLines(sine, 44100, 4);

        // The seam falls from about 0.499 to 0, while the steepest step inside is about 0.031, so
        // the ratio is near 16. The three inner lines cut through a smooth wave and show no click.
        Assert.True(LoopSeam.StepRatio(sine) > 1);
        Assert.True(seam.Click > others.Max(o => o.Click));
    }
}
