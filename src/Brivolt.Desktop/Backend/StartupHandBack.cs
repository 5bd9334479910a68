using System.Diagnostics;
using Brivolt.Platform.Engine;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Hands back to the system the memory the start-up used and no longer needs: once on the first frame after the
/// first scene has been shown, and once more <see cref="AgainAfterSeconds"/> later. Building the first scene,
/// reading the cache and rasterising the fonts on several threads at once leave the collector's heap and the C
/// library's heap far larger than what stays alive, and neither gives that room back by itself: without this the
/// whole run keeps it. Handing it back as soon as the scene shows keeps what the scene's first moments add (the
/// ads, the first frames' text) from piling on top of it; the second time takes what those moments left. Each
/// collection stops the game for a few milliseconds (a small heap, inside one frame's spare time), which is why
/// neither runs while the scene is being made.
/// </summary>
internal sealed class StartupHandBack(Log log, Action? handBack = null)
{
    /// <summary>How long after the first hand-back the second comes.</summary>
    public const double AgainAfterSeconds = 0.5;

    private readonly Action _handBack = handBack ?? HandBack;
    private double _firstAt = double.NaN;
    private bool _done;

    /// <summary>Called once a frame with the real time in seconds and whether the first scene has been shown; hands back on the two frames it is due.</summary>
    public void Frame(double now, bool sceneShown)
    {
        if (_done || !sceneShown)
            return;
        if (double.IsNaN(_firstAt))
            _firstAt = now;
        else if (now - _firstAt >= AgainAfterSeconds)
            _done = true;
        else
            return;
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
