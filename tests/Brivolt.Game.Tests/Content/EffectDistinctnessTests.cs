/*
 * Compares the game's sound effects two by two so that a player can tell them apart by ear. Pairs
 * lists the combinations, and the clips come from GeneratedClips, so each is synthesised once
 * however many pairs it is in.
 */
using Brivolt.Game.Content.Sound;
using Xunit.Abstractions;

namespace Brivolt.Game.Tests.Content;

[Collection(nameof(GeneratedClips))]
public sealed class EffectDistinctnessTests(ITestOutputHelper output)
{
    public static TheoryData<string, string> Pairs()
    {
        var pairs = new TheoryData<string, string>();
        var effects = GameSounds.Effects;
        for (var i = 0; i < effects.Count; i++)
        {
            // Starting at i + 1 gives each pair once and none with itself: 4 effects would make 6
            // pairs.
            for (var j = i + 1; j < effects.Count; j++)
                pairs.Add(effects[i], effects[j]);
        }
        return pairs;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_effects_differ_in_spectrum_or_length(string a, string b)
    {
        var clipA = GeneratedClips.Get(a);
        var clipB = GeneratedClips.Get(b);
        var similarity = Spectrum.Similarity(Spectrum.BandPower(clipA.Samples, 44100), Spectrum.BandPower(clipB.Samples, 44100));
        var centroidRatio = Spectrum.Centroid(clipA.Samples, 44100) / Spectrum.Centroid(clipB.Samples, 44100);
        var lengthRatio = clipA.Length / clipB.Length;
        output.WriteLine($"{a} / {b}: spectral similarity {similarity:0.000}, centroid ratio {centroidRatio:0.00}, length ratio {lengthRatio:0.00}");

        // One clear difference is enough. The logarithm treats both directions alike: 0.5 is a
        // centroid ratio of about 1.41, and 1 is a doubled length. Lengths of 0.1 s and 0.3 s give
        // about 1.58 and pass.
        var apart = similarity < 0.8 || Math.Abs(Math.Log2(centroidRatio)) > 0.5 || Math.Abs(Math.Log2(lengthRatio)) > 1;
        Assert.True(apart, $"{a} and {b} sound alike: similarity {similarity:0.000}, centroid ratio {centroidRatio:0.00}, length ratio {lengthRatio:0.00}");
    }
}
