using Brivolt.Desktop.Backend;

namespace Brivolt.Desktop.Tests;

public sealed class FramePacerTests
{
    // A clock that jumps: forward (a stall), back by a little and back by an hour (a monotonic clock stepped by a
    // suspended machine or a faked clock). No wait is ever longer than one frame and no delta is negative.
    [Theory]
    [InlineData(0.5)]
    [InlineData(-0.01)]
    [InlineData(-3600)]
    public void No_wait_is_longer_than_one_frame_and_no_delta_negative_whichever_way_the_clock_jumps(double jump)
    {
        var now = 100.0;
        var slept = new List<double>();
        var pacer = new FramePacer(() => now, s =>
        {
            slept.Add(s);
            now += s;
        });
        pacer.Tick();
        var deltas = new List<double>();
        for (var frame = 0; frame < 120; frame++)
        {
            if (frame == 60)
                now += jump;
            deltas.Add(pacer.Tick());
            now += 0.004;
            pacer.Wait(60);
        }
        Assert.All(slept, s => Assert.InRange(s, 0, 1.0 / 60 + 1e-9));
        Assert.All(deltas, d => Assert.True(d >= 0, $"a delta of {d}"));
        // The schedule holds the rate again right after the jump.
        Assert.InRange(deltas[^1], 1.0 / 60 - 1e-6, 1.0 / 60 + 1e-6);
    }
}
