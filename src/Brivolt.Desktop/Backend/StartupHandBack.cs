using System.Diagnostics;
using Brivolt.Platform.Engine;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Once the first scene has been on screen for <see cref="AfterSeconds"/>, hands back to the system, once, the
/// memory the start-up used and no longer needs. Building the first scene, reading the cache and rasterising the
/// fonts on several threads at once leave the collector's heap and the C library's heap far larger than what
/// stays alive, and neither gives that room back by itself: without this the whole run keeps it. The collection
/// stops the game for a few milliseconds (a small heap, inside one frame's spare time), which is why it waits for
/// the scene's first moments instead of running while it is being made.
/// </summary>
internal sealed class StartupHandBack(Log log, Action? handBack = null)
{
    /// <summary>How long the first scene is shown before the start-up's memory is handed back.</summary>
    public const double AfterSeconds = 0.5;

    private readonly Action _handBack = handBack ?? HandBack;
    private double _shownAt = double.NaN;
    private bool _done;

    /// <summary>Called once a frame with the real time in seconds and whether the first scene has been shown; hands back on the one frame it is due.</summary>
    public void Frame(double now, bool sceneShown)
    {
        if (_done || !sceneShown)
            return;
        if (double.IsNaN(_shownAt))
            _shownAt = now;
        if (now - _shownAt < AfterSeconds)
            return;
        _done = true;
        var before = Environment.WorkingSet;
        var took = Stopwatch.StartNew();
        _handBack();
        log.Info($"The start-up's spare memory was handed back: {(before - Environment.WorkingSet) / 1048576.0:0.0} MiB in {took.Elapsed.TotalMilliseconds:0.0} ms");
    }

    // A full, compacting collection that returns the free room to the system, then the C library's free pages.
    private static void HandBack()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeMemory.Trim();
    }
}
