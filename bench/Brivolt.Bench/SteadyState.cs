using System.Diagnostics;
using System.Runtime;

namespace Brivolt.Bench;

/// <summary>
/// Warm-up to the runtime's steady state before anything is measured: frames run until at least a few seconds
/// have passed and no method has been compiled for half a second, so tiered compilation has moved the frame's code
/// to its optimised tier and what follows measures that code, not the compiler.
/// </summary>
public static class SteadyState
{
    /// <summary>Runs <paramref name="frame"/> until steady; returns how many frames and seconds that took.</summary>
    public static (int Frames, double Seconds) WarmUp(Action frame, double minimumSeconds = 3, int minimumFrames = 600)
    {
        var clock = Stopwatch.StartNew();
        var compiled = JitInfo.GetCompiledMethodCount();
        var quietSince = 0.0;
        var frames = 0;
        // A bound, so a frame that compiles forever cannot hang the bench.
        while (clock.Elapsed.TotalSeconds < 60)
        {
            frame();
            frames++;
            var now = clock.Elapsed.TotalSeconds;
            var count = JitInfo.GetCompiledMethodCount();
            if (count != compiled)
            {
                compiled = count;
                quietSince = now;
            }
            if (frames >= minimumFrames && now >= minimumSeconds && now - quietSince >= 0.5)
                break;
        }
        return (frames, clock.Elapsed.TotalSeconds);
    }
}
