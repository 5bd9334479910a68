using Brivolt.Desktop.Backend;
using Brivolt.Platform.Engine;

namespace Brivolt.Desktop.Tests;

public sealed class StartupHandBackTests
{
    // Frames at 60 a second; the first scene is shown from frame `shownFrom` on (never with -1). The start-up's
    // memory goes back on the first frame the scene is shown and once more on the first frame half a second
    // after that, and never while the scene is being made, however long that takes.
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(45, 45)]
    [InlineData(240, 240)]
    public void The_start_ups_memory_goes_back_when_the_first_scene_shows_and_half_a_second_later(int shownFrom, int expectedFrame)
    {
        var sink = new MemoryLogSink();
        var log = new Log(sink);
        var at = new List<int>();
        var frame = 0;
        var handBack = new StartupHandBack(log, () => at.Add(frame));
        for (; frame < 600; frame++)
            handBack.Frame(10 + frame / 60.0, shownFrom >= 0 && frame >= shownFrom);

        Assert.Equal(expectedFrame < 0 ? [] : [expectedFrame, expectedFrame + 30], at);
        Assert.Equal(at.Count, sink.Entries.Count(e => e.Message.StartsWith("The start-up's spare memory was handed back", StringComparison.Ordinal)));
    }
}
