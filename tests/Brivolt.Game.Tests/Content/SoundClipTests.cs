/*
 * Measures the game's generated sounds as finished samples: format, length, peaks, loudness, quiet
 * ends and repeatability. The theories take their names from GeneratedClips and fetch each clip
 * there, so a clip added to those lists is tested without a new method. Loudness is judged both on
 * its own and between clips, since effects have to stand out over the music. The measured figures
 * go to the test output, which helps when a sound is being tuned.
 */
using Brivolt.Game.Content.Sound;
using Brivolt.Game.Content.Sound.Synthesis;
using Brivolt.Platform.Audio;
using Xunit.Abstractions;

namespace Brivolt.Game.Tests.Content;

[Collection(nameof(GeneratedClips))]
public sealed class SoundClipTests(ITestOutputHelper output)
{
    // Shortest and longest each clip may be, seconds.
    private static readonly Dictionary<string, (double Min, double Max)> LengthBounds = new()
    {
        [GameSounds.Click] = (0.02, 0.15),
        [GameSounds.Tap] = (0.02, 0.2),
        [GameSounds.Move] = (0.3, 1.0),
        [GameSounds.Die] = (0.3, 2.0),
        [GameSounds.Win] = (0.3, 2.0),
        [GameSounds.GameOver] = (0.3, 2.0),
        [GameSounds.HitFinish] = (0.3, 2.0),
        [GameSounds.Theme] = (30, 60),
        [GameSounds.ThemePlay] = (30, 60),
    };

    public static TheoryData<string> All => GeneratedClips.AllNames();

    public static TheoryData<string> Effects => GeneratedClips.EffectNames();

    [Theory]
    [MemberData(nameof(All))]
    public void Clip_has_its_name_format_length_and_headroom(string name)
    {
        var clip = GeneratedClips.Get(name);
        // Throws for a name without a row in LengthBounds, so a new clip needs its bounds added
        // there.
        var (min, max) = LengthBounds[name];
        var peakDb = PeakDb(clip);
        // Written before the assertions, so a failing clip still shows its figures.
        output.WriteLine(Figures(name, clip));

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        // Music is stereo and effects are mono.
        Assert.Equal(GameSounds.Music.Contains(name) ? 2 : 1, clip.Channels);
        Assert.InRange(clip.Length, min, max);
        // -1 dBFS is a sample value of about 0.89.
        Assert.True(peakDb <= -1.0, $"{name} peaks at {peakDb:0.00} dBFS");
        // Between the samples too, as the player's converter rebuilds them (4× oversampled true peak).
        var truePeak = GeneratedClips.Channels(clip).Max(c => TruePeak.Db(c, GameSounds.Music.Contains(name)));
        Assert.True(truePeak <= -1.0, $"{name} reaches {truePeak:0.00} dBTP");
        Assert.True(Loudness.Integrated(clip.Samples, clip.Channels, clip.SampleRate) > -40, $"{name} is close to silent");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_starts_and_ends_silent(string name)
    {
        var samples = GeneratedClips.Get(name).Samples;

        // 1e-3 is -60 dBFS. A larger first or last sample would be a jump from or to silence,
        // which is heard as a click.
        Assert.InRange(Math.Abs(samples[0]), 0, 1e-3);
        Assert.InRange(Math.Abs(samples[^1]), 0, 1e-3);
    }

    [Theory]
    [InlineData(GameSounds.Theme)]
    [InlineData(GameSounds.ThemePlay)]
    public void Music_sits_in_the_calm_loudness_range(string name)
    {
        var clip = GeneratedClips.Get(name);

        Assert.InRange(Loudness.Integrated(clip.Samples, clip.Channels, clip.SampleRate), -20, -16);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_is_louder_than_either_music(string name)
    {
        var effect = GeneratedClips.Get(name);
        // The channel count is 1 because effects are mono.
        var loudness = Loudness.MaxWindow(effect.Samples, 1, effect.SampleRate, 0.4);
        foreach (var music in GameSounds.Music.Select(GeneratedClips.Get))
        {
            var shortTerm = Loudness.MaxWindow(music.Samples, music.Channels, music.SampleRate, 3);
            var momentary = Loudness.MaxWindow(music.Samples, music.Channels, music.SampleRate, 0.4);
            output.WriteLine($"{name} {loudness:0.0} LUFS over {music.Name}: short-term max {shortTerm:0.0}, momentary max {momentary:0.0}");

            // Both margins must hold. With music at -17 short-term and -15.5 momentary, an effect
            // needs -14 for the first and -14.5 for the second, so -14 decides.
            Assert.True(loudness >= shortTerm + 3, $"{name} at {loudness:0.0} LUFS is not 3 dB over {music.Name}'s loudest 3 s ({shortTerm:0.0})");
            Assert.True(loudness >= momentary + 1, $"{name} at {loudness:0.0} LUFS is not 1 dB over {music.Name}'s loudest 400 ms ({momentary:0.0})");
        }
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Clip_is_the_same_bytes_every_time(string name)
    {
        // Generated anew here and compared exactly, with no tolerance, so any randomness in the
        // synthesis has to be repeatable.
        var again = GameSounds.Create(name);

        Assert.True(GeneratedClips.Get(name).Samples.AsSpan().SequenceEqual(again.Samples), $"{name} differs between generations");
    }

    /// <summary>
    /// Full scale, 1.0, is 0 dB and 0.5 is about -6. An all-zero clip gives negative infinity,
    /// which passes a headroom limit, so silence needs its own check.
    /// </summary>
    private static double PeakDb(AudioClip clip) => 20 * Math.Log10(clip.Samples.Max(FloatMath.Abs));

    private static string Figures(string name, AudioClip clip)
    {
        var integrated = Loudness.Integrated(clip.Samples, clip.Channels, clip.SampleRate);
        var momentary = Loudness.MaxWindow(clip.Samples, clip.Channels, clip.SampleRate, 0.4);
        var shortTerm = Loudness.MaxWindow(clip.Samples, clip.Channels, clip.SampleRate, 3);
        // The invariant culture keeps the decimal point the same on every machine.
        return FormattableString.Invariant(
            $"{name,-10} {clip.Length,6:0.000} s  {clip.Channels} ch  peak {PeakDb(clip),6:0.00} dBFS  integrated {integrated,6:0.0}  momentary max {momentary,6:0.0}  short-term max {shortTerm,6:0.0} LUFS  generated in {GeneratedClips.TimeOf(name).TotalMilliseconds:0} ms");
    }
}
