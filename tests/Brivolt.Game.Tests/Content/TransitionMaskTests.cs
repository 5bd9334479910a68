/*
 * Checks the transition masks as pictures: format, spread of grey values, smoothness, difference
 * from one another and repeatability. Made holds one texture per name for the tests to share, and
 * only the repeatability test creates a mask again. The tests on shape go through Values, which
 * turns the first of each pixel's four bytes into a number from 0 to 1.
 */
using Brivolt.Game.Content.Masks;
using Brivolt.Platform.Rendering;
using Xunit.Abstractions;

namespace Brivolt.Game.Tests.Content;

public sealed class TransitionMaskTests(ITestOutputHelper output)
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each case, which would otherwise
    /// generate all masks again.
    /// </summary>
    private static readonly Dictionary<string, Texture> Made = TransitionMasks.Names.ToDictionary(n => n, TransitionMasks.Create);

    public static TheoryData<string> Names => new(TransitionMasks.Names);

    public static TheoryData<string, string> Pairs()
    {
        var pairs = new TheoryData<string, string>();
        var names = TransitionMasks.Names;
        for (var i = 0; i < names.Count; i++)
        {
            // Starting at i + 1 gives each pair once and never sets a mask against itself; six
            // names give 15 pairs.
            for (var j = i + 1; j < names.Count; j++)
                pairs.Add(names[i], names[j]);
        }
        return pairs;
    }

    [Fact]
    public void There_are_at_least_six_masks() => Assert.True(TransitionMasks.Names.Count >= 6);

    [Theory]
    [MemberData(nameof(Names))]
    public void Mask_is_an_opaque_grey_portrait_picture(string name)
    {
        var mask = Made[name];

        Assert.Equal(name, mask.Name);
        Assert.InRange((double)mask.Width / mask.Height, 0.615, 0.635);
        for (var i = 0; i < mask.Width * mask.Height; i++)
        {
            // Equal colour bytes are what allow Values to read just the first one.
            Assert.Equal(mask.Pixels[4 * i], mask.Pixels[4 * i + 1]);
            Assert.Equal(mask.Pixels[4 * i], mask.Pixels[4 * i + 2]);
            Assert.Equal(255, mask.Pixels[4 * i + 3]);
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Mask_spreads_over_the_whole_range_without_hard_edges(string name)
    {
        var mask = Made[name];
        var values = Values(mask);
        var tenths = new int[10];
        // A value of 0.37 counts in slot 3. Full white would land in slot 10, past the array, so
        // Min keeps it in slot 9.
        foreach (var v in values)
            tenths[Math.Min(9, (int)(v * 10))]++;
        var largestStep = 0.0;
        // Looking only right and down still visits every pair of adjoining pixels once.
        for (var y = 0; y < mask.Height; y++)
        {
            for (var x = 0; x < mask.Width; x++)
            {
                var v = values[y * mask.Width + x];
                if (x + 1 < mask.Width)
                    largestStep = Math.Max(largestStep, Math.Abs(values[y * mask.Width + x + 1] - v));
                if (y + 1 < mask.Height)
                    largestStep = Math.Max(largestStep, Math.Abs(values[(y + 1) * mask.Width + x] - v));
            }
        }
        output.WriteLine($"{name}: tenths {string.Join(" ", tenths)}, largest step between neighbours {largestStep:0.000}");

        Assert.True(values.Min() <= 1 / 255.0 && values.Max() >= 254 / 255.0, $"{name} spans only {values.Min():0.00}..{values.Max():0.00}");
        // An even spread puts a tenth of the pixels in each slot; between 5 and 15 percent is
        // accepted.
        Assert.All(tenths, n => Assert.InRange(n, values.Length / 20, values.Length * 3 / 20));
        Assert.True(largestStep <= 0.1, $"{name} jumps {largestStep:0.00} between neighbouring pixels");
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_masks_are_different_shapes(string a, string b)
    {
        var va = Values(Made[a]);
        var vb = Values(Made[b]);
        // Pixels are paired by index, so this presumes masks of equal size; Zip would silently
        // stop at the shorter one.
        var difference = va.Zip(vb, (x, y) => Math.Abs(x - y)).Average();

        Assert.True(difference >= 0.1, $"{a} and {b} differ by only {difference:0.000} on average");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Mask_is_the_same_bytes_every_time(string name) =>
        Assert.Equal(Made[name].Pixels, TransitionMasks.Create(name).Pixels);

    internal static double[] Values(Texture mask) =>
        Enumerable.Range(0, mask.Width * mask.Height).Select(i => mask.Pixels[4 * i] / 255.0).ToArray();
}
