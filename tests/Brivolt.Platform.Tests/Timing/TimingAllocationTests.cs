using Brivolt.Bench.Load;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Tests.Timing;

public class TimingAllocationTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(10f)]
    public void Steady_frames_with_1000_tweens_200_routines_and_50_delayed_calls_allocate_nothing(float scale)
    {
        using var t = TimingHost.Create(scale);
        var load = TimingLoad.Populate(t.Engine, tweens: 1000, routines: 200, delayedCalls: 50);
        t.Step(480, 1 / 60.0); // pools grow and the runtime finishes compiling the frame
        var (updates, steps, ticks) = (load.TweenUpdates, load.RoutineSteps, load.Ticks);

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(240, 1 / 60.0);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The load really ran: every tween updates each frame; routines and calls keep cycling.
        Assert.Equal(1000 * 240, load.TweenUpdates - updates);
        // While paused, routines stop at their game-time wait and delayed calls stand still.
        Assert.Equal(scale > 0, load.RoutineSteps - steps > 200 * 10);
        Assert.Equal(scale > 0, load.Ticks > ticks);
        Assert.Equal(1000, t.Engine.Tweens.RunningCount);
        Assert.InRange(t.Engine.Routines.RunningCount, 200, 400);
        Assert.Equal(50, t.Engine.DelayedCalls.PendingCount);
        Assert.Empty(t.LogSink.Entries);
    }
}
