using Brivolt.Platform.Services;

namespace Brivolt.Platform.Tests.Services;

public class ShakeTimelineTests
{
    public static TheoryData<long[], int, int[], int[]> Patterns => new()
    {
        // pattern, repeat, milliseconds at which the picture is moved, milliseconds at which it is still
        { [0, 30], -1, [0, 29], [30, 1000] },
        { [100, 50, 100, 50], -1, [100, 149, 250], [0, 99, 150, 249, 300, 5000] },
        // Repeating from index 2: after the first 300 ms, 100 still then 50 moved, again and again.
        { [100, 50, 100, 50], 2, [100, 400, 449, 550, 10_000 * 150 + 100], [0, 300, 399, 450, 500] },
        // A repeated tail of zeros never moves the picture (and does not hang).
        { [0, 40, 0, 0], 2, [0, 39], [40, 100_000] },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void A_pattern_moves_the_picture_in_its_on_spans(long[] pattern, int repeat, int[] on, int[] off)
    {
        var timeline = new ShakeTimeline();
        timeline.Start(5.0, pattern, repeat);
        Assert.All(on, ms => Assert.True(timeline.IsOn(5.0 + ms / 1000.0), $"still at {ms} ms"));
        Assert.All(off, ms => Assert.False(timeline.IsOn(5.0 + ms / 1000.0), $"moved at {ms} ms"));
    }

    [Fact]
    public void A_new_shake_replaces_the_running_one_and_cancel_or_zero_length_ends_it()
    {
        var timeline = new ShakeTimeline();
        timeline.Start(0, [0, 50, 50], 0);
        timeline.Start(0.01, 30);
        Assert.True(timeline.IsOn(0.039));
        Assert.False(timeline.IsOn(0.041));

        timeline.Start(1, 1000);
        timeline.Cancel();
        Assert.False(timeline.IsOn(1.1));
        timeline.Start(2, 1000);
        timeline.Start(2.1, 0);
        Assert.False(timeline.IsOn(2.2));
    }

    [Theory]
    [InlineData(new long[] { 0, 50 }, 2)]
    [InlineData(new long[] { 0, 50 }, -2)]
    [InlineData(new long[] { 0, -1 }, -1)]
    [InlineData(new long[0], 0)]
    public void An_unusable_pattern_is_refused(long[] pattern, int repeat) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new ShakeTimeline().Start(0, pattern, repeat));
}
