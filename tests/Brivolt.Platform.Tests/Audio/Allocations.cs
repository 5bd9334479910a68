namespace Brivolt.Platform.Tests.Audio;

/// <summary>Bytes a piece of code allocates on this thread once it is warm (compiled at its final tier).</summary>
public static class Allocations
{
    private const int Blocks = 3;

    /// <summary>
    /// The fewest bytes allocated by <paramref name="calls"/> calls, over a few measured blocks after a warm-up.
    /// Code that allocates as it runs allocates in every block; the runtime's own one-off bookkeeping (a method
    /// reaching its final tier in the middle of a block on a busy machine) does not come back in the next one.
    /// </summary>
    public static long Of(Action action, int calls = 1000)
    {
        for (var i = 0; i < calls * 2; i++)
            action();
        var fewest = long.MaxValue;
        for (var block = 0; block < Blocks && fewest > 0; block++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < calls; i++)
                action();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
