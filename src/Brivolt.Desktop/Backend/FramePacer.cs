using System.Diagnostics;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Holds the loop to a frame rate: sleeps most of the wait and spins the last moments, since a plain sleep can
/// overshoot by a millisecond or more. Deadlines follow one another, so the rate does not drift; after a stall the
/// schedule restarts from now rather than racing to catch up.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _deadline;
    private double _lastTick;

    /// <summary>Seconds since the previous call (the frame's real delta).</summary>
    public double Tick()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var delta = now - _lastTick;
        _lastTick = now;
        return delta;
    }

    /// <summary>Waits until the next frame is due at <paramref name="framesPerSecond"/>; returns at once when it is 0 or less.</summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
            return;
        var period = 1.0 / framesPerSecond;
        var now = _clock.Elapsed.TotalSeconds;
        _deadline += period;
        if (_deadline < now)
            _deadline = now;
        while (true)
        {
            var left = _deadline - _clock.Elapsed.TotalSeconds;
            if (left <= 0)
                return;
            if (left > 0.002)
                Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
            else
                Thread.SpinWait(64);
        }
    }
}
