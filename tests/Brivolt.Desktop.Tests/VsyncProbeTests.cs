using Brivolt.Desktop.Backend;

namespace Brivolt.Desktop.Tests;

public sealed class VsyncProbeTests
{
    public static TheoryData<string, double, double[], bool> Runs() => new()
    {
        // what, the display's rate, frame times in ms after the warm-up frames (repeated to fill the probe), paced
        { "frames at the display's 60 Hz", 60, [16.7, 16.6, 16.8], true },
        { "frames at 144 Hz", 144, [6.9, 7.0, 6.9], true },
        { "swaps that do not wait", 60, [1.2, 0.9, 2.0], false },
        { "no rate reported: 60 assumed", 0, [16.6], true },
        { "no rate reported, fast frames", 0, [3.0], false },
        { "a few slow frames among fast ones", 60, [1.0, 1.0, 1.0, 40.0], false },
        { "a few fast frames among paced ones", 60, [16.7, 16.7, 16.7, 1.0], true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_probe_tells_from_the_median_frame_whether_the_display_paces(string what, double rate, double[] milliseconds, bool paced)
    {
        var probe = new VsyncProbe(rate);
        // The warm-up frames say nothing either way, however they look.
        for (var i = 0; i < VsyncProbe.Skipped; i++)
            Assert.False(probe.Add(i % 2 == 0 ? 0.0001 : 0.5));
        var decided = 0;
        for (var i = 0; i < VsyncProbe.Samples; i++)
        {
            Assert.Null(probe.Paces);
            if (probe.Add(milliseconds[i % milliseconds.Length] / 1000))
                decided++;
        }

        Assert.Equal(1, decided);
        Assert.True(probe.Paces == paced, what);
        // Once decided it stays decided.
        Assert.False(probe.Add(1));
        Assert.Equal(paced, probe.Paces);
    }
}
