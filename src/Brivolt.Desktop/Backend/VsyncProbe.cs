namespace Brivolt.Desktop.Backend;

/// <summary>
/// Tells from the first frames whether the display really paces them once vsync is asked for. Drivers may accept
/// the swap interval and then not wait (a virtual X server has no vertical blank to wait for), so the answer is
/// measured: the frames are run unpaced for <see cref="Samples"/> frames after <see cref="Skipped"/> warm-up
/// ones, and vsync counts as working when the median time between frames is at least three quarters of the
/// display's refresh period. Only then does the game leave its own pacer off. Only frames that were swapped are
/// counted (a frame whose picture did not change is not presented, and waits for nothing). Allocates nothing per frame.
/// </summary>
internal sealed class VsyncProbe(double refreshRate)
{
    /// <summary>Frames measured.</summary>
    public const int Samples = 15;

    /// <summary>First frames left out: the first scene's loading and the driver's first buffers make them uneven.</summary>
    public const int Skipped = 5;

    /// <summary>The rate assumed when the display reports none.</summary>
    public const double DefaultRefreshRate = 60;

    private readonly double _period = 1.0 / (refreshRate > 0 ? refreshRate : DefaultRefreshRate);
    private readonly double[] _frames = new double[Samples];
    private int _seen;

    /// <summary>The display's rate in frames per second (<see cref="DefaultRefreshRate"/> when it reports none).</summary>
    public int RefreshRate { get; } = (int)Math.Round(refreshRate > 0 ? refreshRate : DefaultRefreshRate);

    /// <summary>Null while measuring; then whether the swaps wait for the display.</summary>
    public bool? Paces { get; private set; }

    /// <summary>The median time between frames that decided it (seconds); 0 before.</summary>
    public double MedianFrame { get; private set; }

    /// <summary>Counts one frame that took <paramref name="seconds"/> from the previous one; true when this frame decided.</summary>
    public bool Add(double seconds)
    {
        if (Paces is not null)
            return false;
        _seen++;
        if (_seen <= Skipped)
            return false;
        _frames[_seen - Skipped - 1] = seconds;
        if (_seen - Skipped < Samples)
            return false;
        Array.Sort(_frames);
        MedianFrame = _frames[Samples / 2];
        Paces = MedianFrame >= 0.75 * _period;
        return true;
    }
}
