using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Holds the loop to a frame rate by sleeping until the next frame is due, never by spinning: on Linux through
/// nanosleep, which wakes within a few tens of microseconds; elsewhere by whole milliseconds, rounded up, so a
/// frame is late by under a millisecond rather than early. Deadlines follow one another, so the rate does not
/// drift with the wake-ups; after a stall the schedule restarts from now rather than racing to catch up. A clock
/// that steps back never stretches a wait past one frame, nor gives a negative delta.
/// </summary>
internal sealed partial class FramePacer
{
    private readonly Func<double> _now;
    private readonly Action<double> _sleep;
    private double _deadline;
    private double _lastTick;

    public FramePacer()
    {
        var clock = Stopwatch.StartNew();
        _now = () => clock.Elapsed.TotalSeconds;
        _sleep = Sleep;
    }

    /// <summary>A pacer on the clock <paramref name="now"/> (seconds) that sleeps through <paramref name="sleep"/>, for tests.</summary>
    internal FramePacer(Func<double> now, Action<double> sleep) => (_now, _sleep) = (now, sleep);

    /// <summary>Seconds since the previous call (the frame's real delta), never below 0.</summary>
    public double Tick()
    {
        var now = _now();
        var delta = Math.Max(0, now - _lastTick);
        _lastTick = now;
        return delta;
    }

    /// <summary>Waits until the next frame is due at <paramref name="framesPerSecond"/>; returns at once when it is 0 or less.</summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
            return;
        var period = 1.0 / framesPerSecond;
        var now = _now();
        _deadline += period;
        // Behind (a stall): start again from now. More than a frame ahead: the clock went back, and the deadline
        // counted on the old reading would keep the loop asleep, deaf to a quit, for as long as the step.
        if (_deadline < now)
            _deadline = now;
        else if (_deadline > now + period)
            _deadline = now + period;
        var left = _deadline - now;
        if (left > 0)
            _sleep(left);
    }

    /// <summary>Sleeps for <paramref name="seconds"/>, going back to sleep for the rest when a signal cuts it short.</summary>
    public static void Sleep(double seconds)
    {
        if (!(seconds > 0))
            return;
        if (!OperatingSystem.IsLinux())
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(Math.Ceiling(seconds * 1000)));
            return;
        }
        var whole = Math.Floor(seconds);
        var request = new TimeSpec { Seconds = (long)whole, Nanoseconds = (long)((seconds - whole) * 1e9) };
        while (NanoSleep(in request, out var rest) != 0 && Marshal.GetLastPInvokeError() == Interrupted)
            request = rest;
    }

    private const int Interrupted = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep", SetLastError = true)]
    private static partial int NanoSleep(in TimeSpec request, out TimeSpec remaining);
}
