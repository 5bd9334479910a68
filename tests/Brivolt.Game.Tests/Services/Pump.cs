using System.Diagnostics;
using Brivolt.Platform.Hosting;

namespace Brivolt.Game.Tests.Services;

/// <summary>Frames for work that finishes on another thread (the networks, the account, HTTP).</summary>
internal static class Pump
{
    /// <summary>
    /// Steps <paramref name="host"/> frame by frame, <paramref name="realDelta"/> seconds of host time each, sleeping
    /// a little between frames, until <paramref name="condition"/> holds; false after <paramref name="wallSeconds"/>
    /// of wall-clock time.
    /// </summary>
    public static bool Until(HeadlessHost host, Func<bool> condition, double wallSeconds = 10, double realDelta = HeadlessHost.DefaultDelta)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > wallSeconds)
                return false;
            host.Step(realDelta: realDelta);
            Thread.Sleep(1);
        }
        return true;
    }
}
