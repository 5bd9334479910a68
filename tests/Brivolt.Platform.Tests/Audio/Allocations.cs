namespace Brivolt.Platform.Tests.Audio;

/// <summary>Bytes a piece of code allocates on this thread once it is warm (compiled at its final tier).</summary>
public static class Allocations
{
    public static long Of(Action action, int calls = 1000)
    {
        // The warm-up lets the runtime finish compiling; its own bookkeeping would otherwise be counted.
        for (var i = 0; i < calls * 2; i++)
            action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < calls; i++)
            action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
